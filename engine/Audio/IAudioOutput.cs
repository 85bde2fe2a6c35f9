namespace MergeSquad.Engine.Audio;

/// <summary>
/// The sound device, as the window provides it through the host's services. Without one (headless, or no
/// device) sources play silently. The device reads each playing source's volume and mute as it plays.
/// </summary>
public interface IAudioOutput
{
    void Play(AudioSource source, AudioClip clip, bool oneShot, float volumeScale = 1f);

    /// <summary>Stops what the source plays, except its one-shots.</summary>
    void Stop(AudioSource source);
}
