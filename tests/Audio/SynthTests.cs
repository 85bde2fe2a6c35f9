/*
 * Checks the generated sounds as arrays of samples, and the recorder that writes played sounds to
 * a wave file. The synth tests call Synth.Make directly and measure length, loudness, the edges
 * and pitch. The recorder tests add sounds, dispose the recorder and only then look at the file or
 * the log, each inside a temporary folder that is deleted at the end.
 */
using System.Text;
using MergeSquad.Desktop.Core.Audio;
using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Audio;

/// <summary>The sounds the window makes at start-up, as samples: what a player would hear as a fault, a click or a blast, shows here.</summary>
public sealed class SynthTests
{
    /// <summary>
    /// Gives each kind twice, with its first and its last variant, so both ends of the range are
    /// covered.
    /// </summary>
    public static TheoryData<string, int> Sounds()
    {
        var sounds = new TheoryData<string, int>();
        foreach (var kind in SoundKinds.All)
        {
            sounds.Add(kind, 0);
            sounds.Add(kind, SoundKinds.Variants - 1);
        }

        return sounds;
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_is_heard_stays_soft_and_starts_and_ends_without_a_click(string kind, int variant)
    {
        var samples = Synth.Make(kind, variant);

        // The cast drops any fraction of a sample, so the expected count is rounded down.
        Assert.Equal((int)(SoundKinds.LengthOf(kind) * Synth.SampleRate), samples.Length);
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        var peak = samples.Max(MathF.Abs);
        // The lower bound catches a sound too faint to hear, the upper one a blast. The edge
        // checks below are relative to this peak, so they suit quiet and loud kinds alike.
        Assert.InRange(peak, 0.05f, 0.5f);

        // A jump from silence at either end is heard as a click: the sound rises over its first milliseconds and
        // has faded by its last.
        var millisecond = Synth.SampleRate / 1000;
        Assert.True(samples[..millisecond].Max(MathF.Abs) < peak * 0.5f, $"{kind} starts with a click");
        Assert.True(samples[^(2 * millisecond)..].Max(MathF.Abs) < peak * 0.1f, $"{kind} ends with a click");
        // An absolute limit on the very last sample, since the step from there to silence is what
        // would click.
        Assert.InRange(MathF.Abs(samples[^1]), 0f, 0.01f);

        // Made ahead once and looked up later: the same kind and variant is the same sound.
        Assert.Equal(samples, Synth.Make(kind, variant));
    }

    [Fact]
    public void The_merge_chime_rises_with_the_level_reached()
    {
        // Counting sign changes stands in for measuring pitch: over the same length, a higher tone
        // crosses zero more often.
        var crossings = Enumerable.Range(0, 4).Select(level => ZeroCrossings(Synth.Make(SoundKinds.Merge, level))).ToArray();
        // Sorted order alone would accept equal neighbours; requiring distinct counts as well
        // makes the rise strict, so 5, 5, 6 fails.
        Assert.True(crossings.SequenceEqual(crossings.Order()) && crossings.Distinct().Count() == crossings.Length, $"zero crossings by level: {string.Join(", ", crossings)}");
    }

    [Fact]
    public void The_recording_is_a_mono_16_bit_wave_file_of_what_was_played()
    {
        var folder = Directory.CreateTempSubdirectory("mergesquad-record-");
        try
        {
            // The subfolder doesn't exist yet, so the recorder has to create it.
            var path = Path.Combine(folder.FullName, "deeper", "session.wav");
            var log = new GameLog(echoToConsole: false);
            // The block ends before the file is read, because disposing the recorder is what
            // completes it.
            using (var recorder = new SoundRecorder(path, log))
            {
                recorder.Add(SoundKinds.Coin, 0, 1f);
                recorder.Add(SoundKinds.Hit, 0, 0.5f);
            }

            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
            // The size field of a RIFF file leaves out the first eight bytes, the tag and the
            // field itself.
            Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
            Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
            // Format 1 is plain PCM, followed by one channel, the sample rate and 16 bits per
            // sample, each at its place in the standard header.
            Assert.Equal((1, 1, Synth.SampleRate, 16), (BitConverter.ToInt16(bytes, 20), BitConverter.ToInt16(bytes, 22), BitConverter.ToInt32(bytes, 24), BitConverter.ToInt16(bytes, 34)));
            Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
            var dataBytes = BitConverter.ToInt32(bytes, 40);
            // The header takes 44 bytes and the samples fill the rest.
            Assert.Equal(bytes.Length - 44, dataBytes);

            // At least the coin's length, and not silence.
            Expect.AtLeast(dataBytes / 2, Synth.Make(SoundKinds.Coin, 0).Length);
            // Widened to int first, because Math.Abs throws on the lowest short, which has no
            // positive counterpart.
            var loudest = Enumerable.Range(0, dataBytes / 2).Max(i => Math.Abs((int)BitConverter.ToInt16(bytes, 44 + (i * 2))));
            Assert.True(loudest > short.MaxValue / 20, $"loudest sample {loudest}");
            Assert.Contains(log.Lines, l => l.StartsWith($"sound recorded to '{path}'", StringComparison.Ordinal));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_recording_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        var folder = Directory.CreateTempSubdirectory("mergesquad-record-");
        try
        {
            var log = new GameLog(echoToConsole: false);
            // The path given is an existing folder, so no file can be written there.
            var recorder = new SoundRecorder(folder.FullName, log);
            recorder.Add(SoundKinds.Click, 0, 1f);
            recorder.Dispose();
            // Disposing again must neither throw nor log a second line, which the Single check
            // below would catch.
            recorder.Dispose();

            Assert.Single(log.Lines, l => l.StartsWith($"sound could not be recorded to '{folder.FullName}'", StringComparison.Ordinal));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Counts the changes between negative and non-negative neighbours. Zero goes with the
    /// positives, so -0.1, 0, 0.1 counts once and 0.1, 0, 0.1 not at all. An empty array gives
    /// zero.
    /// </summary>
    private static int ZeroCrossings(float[] samples)
    {
        var count = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            if ((samples[i - 1] < 0f) != (samples[i] < 0f))
            {
                count++;
            }
        }

        return count;
    }
}
