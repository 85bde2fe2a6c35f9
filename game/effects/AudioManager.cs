using MergeSquad.Engine;

/// <summary>
/// The sound player: one-shot clips on a pool of sources that grows when every source is busy. A clip is given
/// directly or found by its number; nothing starts while the saved sound setting is off.
/// </summary>
public sealed class AudioManager : Component
{
    private const string AudioKey = "Audio";

    // One per host thread: the game has one, and every test host runs on its own.
    [ThreadStatic]
    private static AudioManager? _instance;

    public AudioSource sourceTemplate = null!;
    public List<Audio> audios = [];

    [NotCopied]
    public List<AudioSource> sources = [];

    public static AudioManager? Instance => _instance;

    /// <summary>Plays <paramref name="clip"/>, or the numbered clip when <paramref name="index"/> is not −1 and one matches.</summary>
    public void PlayClip(AudioClip? clip, int index)
    {
        if (Store.GetInt(AudioKey) == 0)
        {
            return;
        }

        if (index != -1)
        {
            foreach (var audio in audios)
            {
                if (audio.Index == index)
                {
                    clip = audio.Clip;
                    break;
                }
            }
        }

        AudioSource? chosen = null;
        foreach (var source in sources)
        {
            if (!source.IsPlaying)
            {
                chosen = source;
                break;
            }
        }

        if (chosen is null)
        {
            chosen = Instantiate(sourceTemplate, Transform);
            sources.Add(chosen);
        }

        chosen.Clip = clip;
        chosen.Play();
    }

    protected override void OnCreate() => _instance = this;

    protected override void OnDestroyed()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
