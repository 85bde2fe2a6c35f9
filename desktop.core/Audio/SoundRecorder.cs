using System.Diagnostics;
using System.Text;
using MergeSquad.Engine.Diagnostics;

namespace MergeSquad.Desktop.Core.Audio;

/// <summary>
/// Writes what the game plays to a WAV file as well, each sound at the moment it started: a way to listen to a
/// session afterwards on a machine without a sound card. Mono, 16-bit, at the synthesiser's rate.
/// </summary>
public sealed class SoundRecorder(string path, GameLog log) : IDisposable
{
    /// <summary>A session longer than this is cut off rather than filling the disk.</summary>
    private const int MaxSeconds = 600;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<(string Kind, int Variant), float[]> _samples = [];
    private float[] _mix = new float[Synth.SampleRate * 10];
    private int _length;
    private bool _written;

    public void Add(string kind, int variant, float volume)
    {
        if (!_samples.TryGetValue((kind, variant), out var samples))
        {
            samples = Synth.Make(kind, variant);
            _samples[(kind, variant)] = samples;
        }

        var start = (int)(_clock.Elapsed.TotalSeconds * Synth.SampleRate);
        var end = Math.Min(start + samples.Length, MaxSeconds * Synth.SampleRate);
        if (end <= start)
        {
            return;
        }

        if (end > _mix.Length)
        {
            Array.Resize(ref _mix, Math.Max(end, _mix.Length * 2));
        }

        for (var i = start; i < end; i++)
        {
            _mix[i] += samples[i - start] * volume;
        }

        _length = Math.Max(_length, end);
    }

    public void Dispose()
    {
        if (_written)
        {
            return;
        }

        _written = true;
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var file = new BinaryWriter(File.Create(full), Encoding.ASCII);
            var dataBytes = _length * 2;
            file.Write("RIFF"u8);
            file.Write(36 + dataBytes);
            file.Write("WAVEfmt "u8);
            file.Write(16);
            file.Write((short)1);
            file.Write((short)1);
            file.Write(Synth.SampleRate);
            file.Write(Synth.SampleRate * 2);
            file.Write((short)2);
            file.Write((short)16);
            file.Write("data"u8);
            file.Write(dataBytes);
            for (var i = 0; i < _length; i++)
            {
                file.Write((short)(Math.Clamp(_mix[i], -1f, 1f) * short.MaxValue));
            }

            log.Write($"sound recorded to '{full}' ({_length / (float)Synth.SampleRate:0.0} s)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"sound could not be recorded to '{path}': {e.Message}");
        }
    }
}
