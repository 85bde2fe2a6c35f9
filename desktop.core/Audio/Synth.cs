/*
 * Renders each sound kind into a mono buffer of floats at 44,100 samples a second. Make sizes the
 * buffer from the kind's length, has the helpers layer tones and noise into it, then passes it
 * once through Finish. The helpers add to what is already in the buffer, so layers mix by summing
 * and may overlap in time. Their levels are relative until Finish has limited the peak, so it must
 * come last.
 */
using MergeSquad.Engine.Audio;

namespace MergeSquad.Desktop.Core.Audio;

/// <summary>
/// Makes the game's sounds from tones and noise: short, soft envelopes, nothing above a moderate level, so a
/// fight full of hits stays pleasant. Pure functions of the kind and variant, so they can be checked without a device.
/// </summary>
public static class Synth
{
    /// <summary>
    /// SoundRecorder also turns elapsed time into sample positions with this rate and writes it
    /// into the WAV header.
    /// </summary>
    public const int SampleRate = 44100;

    /// <summary>Peak level of the loudest sounds (fanfare); everything else sits below it.</summary>
    private const float Ceiling = 0.5f;

    /// <summary>
    /// A kind without a case gets a plain 660 Hz tone over its whole length, so the result is never
    /// empty.
    /// </summary>
    public static float[] Make(string kind, int variant)
    {
        var length = SoundKinds.LengthOf(kind);
        // At least one sample, even when the length rounds down to zero.
        var samples = new float[Math.Max(1, (int)(length * SampleRate))];
        // The seed depends only on the kind's name length and the variant, so the same pair gives
        // the same noise on each run.
        var random = new Random(kind.Length * 7919 + variant);
        switch (kind)
        {
            case SoundKinds.Click:
                Tone(samples, 0f, 0.06f, 1500f, 950f, 0.22f, decay: 60f, harmonic: 0f);
                break;
            case SoundKinds.Hit:
                Noise(samples, random, 0f, 0.12f, 0.28f, decay: 35f, smooth: 0.35f);
                Tone(samples, 0f, 0.16f, 190f, 80f, 0.35f, decay: 22f, harmonic: 0.2f);
                break;
            case SoundKinds.Punch:
                Noise(samples, random, 0f, 0.1f, 0.2f, decay: 30f, smooth: 0.12f);
                Tone(samples, 0.02f, 0.12f, 140f, 70f, 0.32f, decay: 28f, harmonic: 0f);
                break;
            case SoundKinds.Zap:
                Tone(samples, 0f, 0.22f, 1300f, 320f, 0.16f, decay: 12f, harmonic: 0.5f);
                Tone(samples, 0f, 0.18f, 1950f, 480f, 0.06f, decay: 16f, harmonic: 0f);
                break;
            case SoundKinds.Coin:
                // The second note starts at 0.07 s, before the first ends at 0.09 s, so the two
                // run together without a gap.
                Tone(samples, 0f, 0.09f, 988f, 988f, 0.2f, decay: 18f, harmonic: 0.3f);
                Tone(samples, 0.07f, 0.18f, 1319f, 1319f, 0.22f, decay: 12f, harmonic: 0.3f);
                break;
            case SoundKinds.Pop:
                Tone(samples, 0f, 0.16f, 280f, 880f, 0.3f, decay: 22f, harmonic: 0.15f);
                break;
            case SoundKinds.Merge:
                Arpeggio(samples, Rising(523.25f, variant), [0, 4, 7, 12], 0.09f, 0.22f, decay: 7f);
                break;
            case SoundKinds.NewLevel:
                Arpeggio(samples, Rising(392f, variant), [0, 4, 7, 12, 16], 0.1f, 0.2f, decay: 5f);
                Shimmer(samples, random, 0.35f, 0.5f, 0.04f);
                break;
            case SoundKinds.Win:
                Arpeggio(samples, 523.25f, [0, 4, 7], 0.14f, 0.26f, decay: 6f);
                // The held chord enters at 0.42 s, three steps of 0.14 s, just where a fourth
                // arpeggio note would fall.
                Tone(samples, 0.42f, 1.15f, 1046.5f, 1046.5f, 0.26f, decay: 2.6f, harmonic: 0.35f);
                Tone(samples, 0.42f, 1.15f, 659.25f, 659.25f, 0.16f, decay: 2.6f, harmonic: 0.2f);
                Tone(samples, 0.42f, 1.15f, 783.99f, 783.99f, 0.14f, decay: 2.6f, harmonic: 0.2f);
                break;
            case SoundKinds.Lose:
                Tone(samples, 0f, 0.4f, 392f, 392f, 0.2f, decay: 3.5f, harmonic: 0.1f);
                Tone(samples, 0.35f, 0.4f, 329.6f, 329.6f, 0.2f, decay: 3.5f, harmonic: 0.1f);
                Tone(samples, 0.7f, 0.6f, 261.6f, 250f, 0.22f, decay: 2.5f, harmonic: 0.1f);
                break;
            default:
                Tone(samples, 0f, length, 660f, 660f, 0.2f, decay: 20f, harmonic: 0f);
                break;
        }

        Finish(samples);
        return samples;
    }

    /// <summary>A base pitch a step and a half higher per level, wrapping after ten levels so it stays sweet.</summary>
    private static float Rising(float basePitch, int level) => basePitch * MathF.Pow(2f, (Math.Max(0, level) % 10) * 1.5f / 12f);

    /// <summary>
    /// Adds a sine gliding from one pitch to another. Both pitches must be above zero, because the
    /// glide works on their ratio.
    /// </summary>
    private static void Tone(float[] s, float start, float duration, float fromHz, float toHz, float level, float decay, float harmonic)
    {
        var first = (int)(start * SampleRate);
        // Cut to what is left of the buffer; a start past the end gives a negative count and the
        // loop does nothing.
        var count = Math.Min(s.Length - first, (int)(duration * SampleRate));
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var k = count <= 1 ? 0f : (float)i / (count - 1);
            // Equal times give equal pitch ratios, as the ear expects: 1500 to 950 Hz passes about
            // 1194 Hz halfway, not 1225.
            var hz = fromHz * MathF.Pow(toHz / fromHz, k);
            // The phase is summed sample by sample, so the wave stays continuous while the pitch
            // moves.
            phase += 2.0 * Math.PI * hz / SampleRate;
            var v = MathF.Sin((float)phase) + (harmonic * MathF.Sin((float)(2.0 * phase)) * 0.5f);
            s[first + i] += v * level * Envelope(t, duration, decay);
        }
    }

    /// <summary>
    /// Takes one random number per sample, so a longer noise shifts what later users of the same
    /// generator draw.
    /// </summary>
    private static void Noise(float[] s, Random random, float start, float duration, float level, float decay, float smooth)
    {
        var first = (int)(start * SampleRate);
        var count = Math.Min(s.Length - first, (int)(duration * SampleRate));
        var low = 0f;
        for (var i = 0; i < count; i++)
        {
            // A one-pole low-pass takes the hiss off the noise: a thud, not a crackle.
            low += smooth * (((float)random.NextDouble() * 2f) - 1f - low);
            s[first + i] += low * level * Envelope((float)i / SampleRate, duration, decay);
        }
    }

    private static void Arpeggio(float[] s, float rootHz, int[] semitones, float step, float level, float decay)
    {
        for (var n = 0; n < semitones.Length; n++)
        {
            var hz = rootHz * MathF.Pow(2f, semitones[n] / 12f);
            var start = n * step;
            // Each note rings to the end of the buffer over the ones before it; one with 0.01 s or
            // less left is dropped.
            var remaining = ((float)s.Length / SampleRate) - start;
            if (remaining > 0.01f)
            {
                Tone(s, start, remaining, hz, hz, level, decay, harmonic: 0.4f);
            }
        }
    }

    private static void Shimmer(float[] s, Random random, float start, float duration, float level)
    {
        // Starts are an eighth of the duration apart and each ping lasts a third, so the last ends
        // at 5/8 + 1/3, about 0.96 of the duration.
        for (var n = 0; n < 6; n++)
        {
            var hz = 2000f + ((float)random.NextDouble() * 1800f);
            Tone(s, start + (n * duration / 8f), duration / 3f, hz, hz, level, decay: 14f, harmonic: 0f);
        }
    }

    /// <summary>A 4 ms attack (no click at the start), an exponential decay and a short fade at the very end.</summary>
    private static float Envelope(float t, float duration, float decay)
    {
        var attack = Math.Min(1f, t / 0.004f);
        var release = Math.Clamp((duration - t) / 0.01f, 0f, 1f);
        return attack * MathF.Exp(-decay * t) * release;
    }

    private static void Finish(float[] s)
    {
        var peak = 0f;
        foreach (var v in s)
        {
            peak = Math.Max(peak, MathF.Abs(v));
        }

        // Only ever turns down: a peak of 0.8 gets a gain of 0.625, while quiet or silent buffers
        // keep 1.
        var gain = peak > Ceiling ? Ceiling / peak : 1f;
        for (var i = 0; i < s.Length; i++)
        {
            // Tanh rounds off the loud parts and leaves quiet ones nearly as they were: a sample
            // at 0.5 comes out near 0.45.
            s[i] = MathF.Tanh(s[i] * gain * 1.2f) / 1.2f;
        }
    }
}
