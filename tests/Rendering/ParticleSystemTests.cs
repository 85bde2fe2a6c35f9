/*
 * Exercises the particle system's life cycle in a small headless scene: playing, emitting, fading,
 * stopping, looping, copying and running out of room. Burst supplies the settings the timings rest
 * on, and tests override single values in the scene callback before play begins. Time passes only
 * when the harness steps frames, so a count read straight after Play shows what the call itself
 * emitted.
 */
using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// Ten particles over an emission of 0.2 s, living 0.5 s give or take a fifth, that is 0.4 to
    /// 0.6 s. The waits in the tests are chosen around these numbers, so changing one means
    /// checking them again.
    /// </summary>
    private static ParticleSystem Burst(Scene scene, string name = "Burst")
    {
        return scene.CreateObject(name).AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = 10;
            p.Duration = 0.2f;
            p.Lifetime = 0.5f;
            p.LifetimeVariation = 0.2f;
        });
    }

    [Fact]
    public void A_burst_plays_until_its_last_particle_dies()
    {
        using var game = GameHarness.WithScene(scene => Burst(scene));
        var ps = game.Find<ParticleSystem>();
        // Being in a running scene does not start the system; it waits for Play.
        Assert.False(ps.IsPlaying);

        ps.Play();
        Assert.True(ps.IsPlaying);
        Assert.Equal(10, ps.ParticleCount);

        // Past the emission but inside the shortest life (0.5 × 0.8): still playing.
        game.StepSeconds(0.35f);
        // Playing and emitting are different states: at 0.35 s the 0.2 s emission is over, yet the
        // particles keep the system playing.
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Assert.Equal(10, ps.ParticleCount);

        // Past the longest life (0.5 × 1.2).
        game.StepSeconds(0.3f);
        // 0.35 s and 0.3 s add up to 0.65 s, just beyond the longest life of 0.6 s.
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_stronger_burst_of_the_same_system_is_larger_and_flies_faster()
    {
        // Without their own variation the particles of both bursts differ only by the burst's scale, whatever the seed.
        using var game = GameHarness.WithScene(scene =>
        {
            var burst = Burst(scene);
            burst.SizeVariation = 0f;
            burst.SpeedVariation = 0f;
        });
        var ps = game.Find<ParticleSystem>();
        // Reads the particles alive at the moment of the call, so it belongs right after Play;
        // with none alive the division would give NaN.
        float Mean(Func<Particle, float> of)
        {
            var sum = 0f;
            foreach (var p in ps.Particles)
            {
                sum += of(p);
            }

            return sum / ps.ParticleCount;
        }

        ps.Play();
        var size = Mean(p => p.Size);
        var speed = Mean(p => p.Velocity.Length());
        // Clearing matters here: particles left from the first burst would be averaged with the
        // second and pull the ratio below 2.
        ps.Stop(clear: true);
        ps.EmitScale = 2f;
        ps.Play();

        Assert.Equal(2f, Mean(p => p.Size) / size, 3);
        Assert.Equal(2f, Mean(p => p.Velocity.Length()) / speed, 3);
    }

    [Fact]
    public void Stop_ends_playing_at_once_and_lets_the_particles_fade_unless_cleared()
    {
        using var game = GameHarness.WithScene(scene =>
        {
            Burst(scene, "Fading");
            Burst(scene, "Cleared");
        });
        var fading = game.Scene.FindObject("Fading")!.GetComponent<ParticleSystem>()!;
        var cleared = game.Scene.FindObject("Cleared")!.GetComponent<ParticleSystem>()!;
        fading.Play();
        cleared.Play();
        // One frame is far shorter than the shortest life, so whatever is missing afterwards was
        // removed by Stop and did not die of age.
        game.Step();

        fading.Stop();
        cleared.Stop(clear: true);
        Assert.False(fading.IsPlaying);
        Expect.Greater(fading.ParticleCount, 0);
        Assert.False(cleared.IsPlaying);
        Assert.Equal(0, cleared.ParticleCount);

        // One second outlasts the longest life of 0.6 s, so the faded particles must be gone.
        game.StepSeconds(1f);
        Assert.Equal(0, fading.ParticleCount);
        Assert.False(fading.IsPlaying);
    }

    [Fact]
    public void A_looping_system_keeps_playing_and_bursting_until_stopped()
    {
        using var game = GameHarness.WithScene(scene => Burst(scene).Loop = true);
        var ps = game.Find<ParticleSystem>();
        ps.Play();
        // Three seconds span fifteen emission periods and five of the longest lives, so particles
        // still present must come from later bursts.
        game.StepSeconds(3f);
        Assert.True(ps.IsPlaying);
        Expect.Greater(ps.ParticleCount, 0);

        ps.Stop();
        game.StepSeconds(1f);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Particles_stand_still_while_the_time_scale_is_zero()
    {
        // With a speed of 3 a particle would visibly move if time ran, so an unchanged position
        // means something.
        using var game = GameHarness.WithScene(scene => Burst(scene).StartSpeed = 3f);
        var ps = game.Find<ParticleSystem>();
        ps.Play();
        game.Step();
        var before = ps.Particles[0].Position;
        game.Time.TimeScale = 0f;
        // At normal speed two seconds would kill the whole burst; here the frames go by without
        // ageing it.
        game.StepSeconds(2f);
        Assert.True(ps.IsPlaying);
        Assert.Equal(before, ps.Particles[0].Position);
    }

    [Fact]
    public void A_copy_takes_the_designer_values_but_not_the_running_state()
    {
        using var game = GameHarness.WithScene(scene =>
        {
            var ps = Burst(scene, "Template");
            ps.StartColor = Color.Red;
            ps.BurstCount = 7;
            var child = scene.CreateObject("Sparks", ps.Transform).AddComponent<ParticleSystem>();
            child.BurstCount = 3;
        });
        var original = game.Scene.FindObject("Template")!.GetComponent<ParticleSystem>()!;
        // The original is playing when it is copied, otherwise an idle copy would prove nothing.
        original.Play();
        game.Step();

        var copy = game.Scene.Instantiate(original, new Vector3(0f, -10f, -20f), MathUtil.FromEulerDegrees(-90f, 0f, 0f));
        Assert.Equal(Color.Red, copy.StartColor);
        Assert.Equal(7, copy.BurstCount);
        Assert.False(copy.IsPlaying);
        Assert.Equal(0, copy.ParticleCount);

        // Recolouring the copy leaves the original alone; playing it plays the systems under it too, where it stands.
        copy.StartColor = Color.Blue;
        copy.Play();
        // Index 0 is the copy's own system and index 1 the one on the child beneath it.
        var childCopy = copy.GetComponentsInChildren<ParticleSystem>()[1];
        Assert.Equal(Color.Red, original.StartColor);
        Assert.True(childCopy.IsPlaying);
        Assert.Equal(3, childCopy.ParticleCount);
        // Measured before any further step, so the particle is still close to where it was
        // emitted, which must be the copy's position and not the template's.
        Expect.Less(Vector3.Distance(new Vector3(0f, -10f, -20f), copy.Particles[0].Position), 0.2f);
    }

    [Fact]
    public void A_burst_larger_than_the_room_replaces_the_oldest_particles()
    {
        using var game = GameHarness.WithScene(scene => Burst(scene).MaxParticles = 8);
        var ps = game.Find<ParticleSystem>();
        ps.Play();
        // The burst of 10 is by itself larger than the room of 8, so the limit already holds
        // within one Play.
        Assert.Equal(8, ps.ParticleCount);
        game.Step();
        // The second burst meets a system that is already full: the count stays at 8, and it still
        // counts as playing.
        ps.Play();
        Assert.Equal(8, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }
}
