/*
 * Checks how long an audio source counts as playing and what it tells the output device. A
 * RecordingOutput, registered as the audio service before the first step, notes the calls in place
 * of making sound, and the tests compare its list with the source's own IsPlaying. Time is stepped
 * through the harness.
 */
using MergeSquad.Engine.Audio;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Audio;

public sealed class AudioSourceTests
{
    [Fact]
    public void A_source_plays_for_its_clips_length_in_real_time_even_while_game_time_stands_still()
    {
        using var game = GameHarness.WithScene(scene => scene.CreateObject("Speaker").AddComponent<AudioSource>());
        var source = game.Find<AudioSource>();
        var output = new RecordingOutput();
        game.Host.Services.Set<IAudioOutput>(output);
        game.Step();

        // No clip: nothing plays and the device hears nothing.
        source.Play();
        Assert.False(source.IsPlaying);

        source.Clip = new AudioClip(SoundKinds.Merge, 3);
        Assert.Equal("merge-3", source.Clip.Name);
        // Game time stops here, so the clip can run out below only if the source counts real time.
        game.Time.TimeScale = 0f;
        source.Play();
        Assert.True(source.IsPlaying);
        game.StepSeconds(SoundKinds.LengthOf(SoundKinds.Merge) - 0.1f);
        Assert.True(source.IsPlaying);

        // Muting silences without stopping; the device reads the flag as it plays.
        source.Mute = true;
        game.Step();
        Assert.True(source.IsPlaying);
        // The earlier steps ended a tenth of a second before the clip's end; these two tenths
        // carry it past.
        game.StepSeconds(0.2f);
        Assert.False(source.IsPlaying);
        // A single entry: the call without a clip left none, and false marks an ordinary play, not
        // a one-shot.
        Assert.Equal([("Speaker", "merge-3", false)], output.Played);
    }

    [Fact]
    public void One_shots_overlap_and_stop_ends_the_source_and_so_does_switching_it_off()
    {
        using var game = GameHarness.WithScene(scene => scene.CreateObject("Speaker").AddComponent<AudioSource>());
        var source = game.Find<AudioSource>();
        var output = new RecordingOutput();
        game.Host.Services.Set<IAudioOutput>(output);
        game.Step();

        source.PlayOneShot(new AudioClip(SoundKinds.Hit));
        source.PlayOneShot(new AudioClip(SoundKinds.Coin));
        Assert.True(source.IsPlaying);
        Assert.Equal([("Speaker", "hit", true), ("Speaker", "coin", true)], output.Played);

        source.Stop();
        Assert.False(source.IsPlaying);

        source.Clip = new AudioClip(SoundKinds.Win);
        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // One stop comes from Stop and one from deactivating the object. Starting the new clip in
        // between must not add a third.
        Assert.Equal(2, output.Stops);
    }

    [Fact]
    public void Every_source_of_the_scene_can_be_found_for_muting()
    {
        using var game = GameHarness.WithScene(scene =>
        {
            scene.CreateObject("A").AddComponent<AudioSource>();
            var b = scene.CreateObject("B");
            // The source sits on a child whose parent has none, so the search has to reach below
            // the top objects.
            scene.CreateObject("B child", b.Transform).AddComponent<AudioSource>();
            var off = scene.CreateObject("Off");
            off.AddComponent<AudioSource>();
            off.SetActive(false);
        });

        // Only sources on active objects: the muting on focus loss works on what is in play.
        Assert.Equal(2, game.Scene.FindObjectsOfType<AudioSource>().Length);
    }

    /// <summary>
    /// Keeps source name, clip name and one-shot flag in call order, and leaves the volume out.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public List<(string Source, string Clip, bool OneShot)> Played { get; } = [];

        public int Stops { get; private set; }

        public void Play(AudioSource source, AudioClip clip, bool oneShot, float volumeScale = 1f) => Played.Add((source.Name, clip.Name, oneShot));

        /// <summary>
        /// Counts the calls whichever source they name, which is enough with one source in the
        /// scene.
        /// </summary>
        public void Stop(AudioSource source) => Stops++;
    }
}
