using System.Runtime.InteropServices;
using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Diagnostics;
using Raylib_cs;

namespace MergeSquad.Desktop;

/// <summary>
/// Plays the engine's audio sources through the sound device. Every clip is synthesised at start-up into a
/// sound with a few voices, so the same hit can ring several times at once. Without a device (a virtual display,
/// a server) everything stays silent after one log line; no call reaches the device with an invalid sound.
/// </summary>
public sealed class SoundDevice : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly GameLog _log;
    private readonly Dictionary<(string Kind, int Variant), Sound[]> _bank = [];
    private readonly List<Playing> _playing = [];
    private bool _ready;

    private readonly SoundRecorder? _recorder;

    public SoundDevice(GameLog log, SoundRecorder? recorder = null)
    {
        _log = log;
        _recorder = recorder;
    }

    public bool IsReady => _ready;

    /// <summary>Opens the device and makes every clip. Returns false (and stays silent) when there is no device.</summary>
    public bool Open()
    {
        try
        {
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            _ready = false;
        }

        if (!_ready)
        {
            _log.Write("no sound device: the game plays silently");
            return false;
        }

        foreach (var kind in SoundKinds.All)
        {
            var variants = kind is SoundKinds.Merge or SoundKinds.NewLevel ? SoundKinds.Variants : 1;
            for (var v = 0; v < variants; v++)
            {
                Voices(kind, v);
            }
        }

        return true;
    }

    public void Play(AudioSource source, AudioClip clip, bool oneShot, float volumeScale = 1f)
    {
        _recorder?.Add(clip.Kind, clip.Variant, VolumeOf(source, volumeScale));
        if (!_ready)
        {
            return;
        }

        var voices = Voices(clip.Kind, clip.Variant);
        if (voices.Length == 0)
        {
            return;
        }

        if (!oneShot)
        {
            Stop(source);
        }

        // A free voice, or else the first one starts over: a fifth hit in the same instant is not missed.
        var voice = voices[0];
        foreach (var v in voices)
        {
            if (!Raylib.IsSoundPlaying(v))
            {
                voice = v;
                break;
            }
        }

        Raylib.SetSoundPitch(voice, Math.Clamp(source.Pitch, 0.25f, 4f));
        Raylib.SetSoundVolume(voice, VolumeOf(source, volumeScale));
        Raylib.PlaySound(voice);
        _playing.Add(new Playing(source, voice, volumeScale, oneShot));
    }

    public void Stop(AudioSource source)
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var p = _playing[i];
            if (p.Source == source && !p.OneShot)
            {
                if (_ready)
                {
                    Raylib.StopSound(p.Voice);
                }

                _playing.RemoveAt(i);
            }
        }
    }

    /// <summary>Once a frame: follows mute and volume, restarts looping sources, forgets finished voices.</summary>
    public void Update()
    {
        if (!_ready)
        {
            return;
        }

        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var p = _playing[i];
            var playing = Raylib.IsSoundPlaying(p.Voice);
            if (!p.Source.IsAlive)
            {
                Raylib.StopSound(p.Voice);
                _playing.RemoveAt(i);
                continue;
            }

            if (!playing && p.Source.Loop && !p.OneShot && p.Source.IsPlaying)
            {
                Raylib.PlaySound(p.Voice);
                playing = true;
            }

            if (!playing)
            {
                _playing.RemoveAt(i);
                continue;
            }

            Raylib.SetSoundVolume(p.Voice, VolumeOf(p.Source, p.VolumeScale));
        }
    }

    /// <summary>A short sound not tied to any source (the interface's click).</summary>
    public void PlayLoose(string kind, float volume = 1f)
    {
        _recorder?.Add(kind, 0, volume);
        if (!_ready)
        {
            return;
        }

        var voices = Voices(kind, 0);
        foreach (var v in voices)
        {
            if (!Raylib.IsSoundPlaying(v))
            {
                Raylib.SetSoundVolume(v, volume);
                Raylib.PlaySound(v);
                return;
            }
        }
    }

    public void Dispose()
    {
        _recorder?.Dispose();
        if (!_ready)
        {
            return;
        }

        _playing.Clear();
        foreach (var voices in _bank.Values)
        {
            // Aliases share the first sound's samples: they go first, the sound last.
            for (var i = voices.Length - 1; i >= 0; i--)
            {
                if (Raylib.IsSoundValid(voices[i]))
                {
                    Raylib.StopSound(voices[i]);
                    if (i == 0)
                    {
                        Raylib.UnloadSound(voices[i]);
                    }
                    else
                    {
                        Raylib.UnloadSoundAlias(voices[i]);
                    }
                }
            }
        }

        _bank.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }

    private static float VolumeOf(AudioSource source, float scale) => source.Mute ? 0f : Math.Clamp(source.Volume * scale, 0f, 1f);

    private Sound[] Voices(string kind, int variant)
    {
        if (_bank.TryGetValue((kind, variant), out var voices))
        {
            return voices;
        }

        voices = Load(Synth.Make(kind, variant));
        _bank[(kind, variant)] = voices;
        return voices;
    }

    private unsafe Sound[] Load(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }

        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = Synth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };

            // The sound keeps its own copy of the samples, so the pinned array may go.
            sound = Raylib.LoadSoundFromWave(wave);
        }

        if (!Raylib.IsSoundValid(sound))
        {
            _log.Write("a synthesised sound could not be loaded; it stays silent");
            return [];
        }

        var voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (var i = 1; i < voices.Length; i++)
        {
            voices[i] = Raylib.LoadSoundAlias(sound);
        }

        return voices;
    }

    private readonly record struct Playing(AudioSource Source, Sound Voice, float VolumeScale, bool OneShot);
}
