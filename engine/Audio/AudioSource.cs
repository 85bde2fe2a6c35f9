using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Audio;

/// <summary>
/// Plays a clip. While headless nothing is heard, but <see cref="IsPlaying"/> still lasts the clip's length in
/// real time (sound goes on while game time stands still), so pools of sources behave as they do with a device.
/// Muting silences without stopping.
/// </summary>
public sealed class AudioSource : Component
{
    private double _endsAt = double.NegativeInfinity;

    public AudioClip? Clip;

    public float Volume = 1f;

    public bool Mute;

    public bool Loop;

    /// <summary>Pitch multiplier (1 is as made).</summary>
    public float Pitch = 1f;

    /// <summary>True from <see cref="Play"/> until the clip's length has passed (always while looping), or <see cref="Stop"/>.</summary>
    public bool IsPlaying => IsAlive && Host.Time.RealTime < _endsAt;

    /// <summary>Plays <see cref="Clip"/> from its start; with no clip nothing plays.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        _endsAt = Loop ? double.PositiveInfinity : Host.Time.RealTime + (Clip.Length / Math.Max(0.05f, Pitch));
        Output?.Play(this, Clip, oneShot: false);
    }

    /// <summary>Plays a clip over whatever this source plays, at a volume scale; it cannot be stopped.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var end = Host.Time.RealTime + (clip.Length / Math.Max(0.05f, Pitch));
        if (end > _endsAt || !IsPlaying)
        {
            _endsAt = end;
        }

        Output?.Play(this, clip, oneShot: true, volumeScale);
    }

    public void Stop()
    {
        _endsAt = double.NegativeInfinity;
        Output?.Stop(this);
    }

    private IAudioOutput? Output => Host.Services.TryGet<IAudioOutput>();

    protected internal override void OnDisabled() => Stop();
}
