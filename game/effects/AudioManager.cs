using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Scenes;

/// <summary>
/// The sound player: one-shot clips on a fixed set of voices made as the scene starts. When every voice is busy
/// they are taken over in turn, as a crowd's hits would otherwise pile up voice after voice (each made in the
/// middle of a fight). A clip is given directly or found by its number; nothing starts while the
/// saved sound setting is off.
/// </summary>
public sealed class AudioManager : Component
{
    private const string AudioKey = SaveFormat.Audio;

    // One per host thread: the game has one, and every test host runs on its own.
    [ThreadStatic]
    private static AudioManager? _instance;

    public AudioSource sourceTemplate = null!;
    public List<Audio> audios = [];

    /// <summary>Sounds that can play at once; the busiest fight of the levels has some eight.</summary>
    public int Voices = 12;

    [NotCopied]
    public List<AudioSource> sources = [];

    private int _oldest;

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

        if (chosen is null && sources.Count < Voices)
        {
            MakeVoices();
            chosen = sources[^1];
        }

        if (chosen is null)
        {
            chosen = sources[_oldest];
            _oldest = (_oldest + 1) % sources.Count;
        }

        chosen.Clip = clip;
        chosen.Play();
    }

    protected override void OnCreate() => _instance = this;

    protected override void OnFirstFrame() => MakeVoices();

    private void MakeVoices()
    {
        while (sources.Count < Math.Max(1, Voices))
        {
            sources.Add(Instantiate(sourceTemplate, Transform));
        }
    }

    protected override void OnDestroyed()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
