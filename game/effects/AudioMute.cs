using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Scenes;

/// <summary>
/// Silences the scene and stops game time while the application is in the background (or covered by an
/// advertisement, which takes its focus as a phone's would), and brings both back when it returns, unless the
/// portal's advertisement still plays.
/// </summary>
public sealed class AudioMute : Component
{
    // The scene whose sources the static calls reach: one game per host thread.
    [ThreadStatic]
    private static Scene? _scene;

    [ThreadStatic]
    private static AudioSource[]? _audioSources;

    /// <summary>Mutes every audio source on an active object now and stops game time.</summary>
    public static void PauseMusic() => SetMuted(true, 0f);

    /// <summary>Unmutes every audio source on an active object now (a fresh search) and lets game time run.</summary>
    public static void ResumeMusic() => SetMuted(false, 1f);

    protected override void OnCreate() => _scene = Scene;

    protected override void OnFirstFrame() => Time.TimeScale = 1f;

    protected override void OnFocusChanged(bool hasFocus) => Follow(hasFocus);

    protected override void OnPauseChanged(bool paused) => Follow(!paused);

    protected override void OnDestroyed()
    {
        if (_scene == Scene)
        {
            _scene = null;
            _audioSources = null;
        }
    }

    private static void Follow(bool inFront)
    {
        if (!inFront)
        {
            PauseMusic();
        }
        else if (!VelmarADS.IsAdsPlaying)
        {
            ResumeMusic();

            // A panel open over the fight keeps it still: the player comes back to the fight as they left it.
            if (_scene?.FindObjectOfType<FightPause>() is { IsHoldingFight: true })
            {
                _scene.Host.Time.TimeScale = 0f;
            }
        }
    }

    private static void SetMuted(bool mute, float timeScale)
    {
        if (_scene is not { IsUnloaded: false } scene)
        {
            return;
        }

        _audioSources = scene.FindObjectsOfType<AudioSource>();
        foreach (var source in _audioSources)
        {
            source.Mute = mute;
        }

        scene.Host.Time.TimeScale = timeScale;
    }
}
