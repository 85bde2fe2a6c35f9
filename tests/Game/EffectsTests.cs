/*
 * Builds a small scene holding only a camera, the particle manager, the money pop-ups and the
 * sound player, and checks what each does when requests outnumber its fixed set of objects.
 * Effects builds the scene and hands back the particle manager; the other two are reached through
 * their static Instance, so Effects has to run first. The tests call the managers directly and
 * read back positions, texts, colours and clips. Reuse differs by kind: a surplus hit pop moves
 * the last copy of its level, while surplus smoke and money pop-ups start again from the first.
 */
using System.Numerics;
using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Rendering;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

public sealed class EffectsTests
{
    /// <summary>
    /// Levels 6 and -1 both land in pool 5, so a negative level goes to the top pool and not to
    /// pool 0; levels 0 and 4 keep their own.
    /// </summary>
    [Theory]
    [InlineData(6, 5)]
    [InlineData(-1, 5)]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    public void A_hit_pop_comes_from_the_pool_of_its_level_and_levels_outside_use_the_top_one(int level, int pool)
    {
        using var game = Effects(out var manager);
        manager.MakePopParticles(new Vector3(1f, 2f, 3f), level);

        var playing = game.Scene.FindObjectsOfType<ParticleSystem>().Where(p => p.IsPlaying).ToArray();
        // The search covers all particle systems in the scene, so a single playing one also proves
        // that no second pool was triggered.
        Assert.Single(playing);
        Assert.Equal($"HitPop{pool}", playing[0].Name);
        Assert.Equal(new Vector3(1f, 2f, 3f), playing[0].Transform.Position);
    }

    [Fact]
    public void With_both_copies_playing_the_last_is_moved_and_the_sixteenth_smoke_moves_the_first()
    {
        using var game = Effects(out var manager);
        var pops = game.Scene.FindObjectsOfType<ParticleSystem>().Where(p => p.Name == "HitPop2").ToArray();
        manager.MakePopParticles(new Vector3(1f, 0f, 0f), 2);
        manager.MakePopParticles(new Vector3(2f, 0f, 0f), 2);
        // Both copies are still playing, as no frame has passed. The third call therefore moves
        // the second copy from x = 2 to x = 3 and leaves the first at x = 1.
        manager.MakePopParticles(new Vector3(3f, 0f, 0f), 2);
        Assert.Equal(new Vector3(1f, 0f, 0f), pops[0].Transform.Position);
        Assert.Equal(new Vector3(3f, 0f, 0f), pops[1].Transform.Position);

        var smokes = game.Scene.FindObjectsOfType<ParticleSystem>().Where(p => p.Name == "Smoke").ToArray();
        Assert.Equal(15, smokes.Length);
        // Sixteen calls meet fifteen copies: calls 0 to 14 take one each and call 15 returns to
        // the first, whose x becomes 15 while the second keeps x = 1. Smoke positions also carry
        // the manager's offset.
        for (var i = 0; i < 16; i++)
        {
            manager.MakeSmokeParticles(new Vector3(i, 0f, 0f), Color.Red);
        }

        Assert.Equal(new Vector3(15f, 0f, 0f) + manager.smokeOffset, smokes[0].Transform.Position);
        Assert.Equal(new Vector3(1f, 0f, 0f) + manager.smokeOffset, smokes[1].Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Smoke_takes_the_fighters_colour_only_when_the_designer_asks(bool recolour)
    {
        using var game = Effects(out var manager, recolour);
        var original = GameContent.Default.Smoke.StartColor;
        manager.MakeSmokeParticles(Vector3.Zero, Color.Blue);

        // Only the copy that was started is examined, since the idle ones say nothing about the
        // colour of this request.
        var smoke = game.Scene.FindObjectsOfType<ParticleSystem>().First(p => p.Name == "Smoke" && p.IsPlaying);
        Assert.Equal(recolour ? Color.Blue : original, smoke.StartColor);
    }

    [Fact]
    public void Money_pop_ups_are_used_in_turn_and_read_dollar_amount()
    {
        using var game = Effects(out _);
        var pops = MoneyEffectManager.Instance!;
        var texts = game.Scene.FindObjectsOfType<WorldText>();
        Assert.Equal(10, texts.Length);

        pops.MakeMoneyEffect(new Vector3(1f, 0f, 0f), 5);
        // A zero amount is not skipped: it takes the next pop-up and reads "$ 0".
        pops.MakeMoneyEffect(new Vector3(2f, 0f, 0f), 0);
        Assert.Equal("$ 5", texts[0].Text);
        Assert.Equal("$ 0", texts[1].Text);

        // Nine more calls bring the total to eleven for ten pop-ups, so the last one, amount 10 at
        // x = 11, wraps round to the first text. The position is read from the parent effect,
        // which is what gets placed at the requested point.
        for (var i = 2; i < 11; i++)
        {
            pops.MakeMoneyEffect(new Vector3(i + 1, 0f, 0f), i);
        }

        Assert.Equal("$ 10", texts[0].Text);
        Assert.Equal(new Vector3(11f, 0f, 0f), texts[0].GetComponentInParent<SingleMoneyEffect>()!.Transform.Position);
    }

    /// <summary>
    /// A quick fighter's hits pay at one spot several times a second, and two fighters' hits land side by side:
    /// on every frame, no amount showing prints over another one showing (one text height apart upward, or a
    /// whole "$ 5" and its coin apart across).
    /// </summary>
    [Theory]
    [InlineData(0.12f, 0f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0.1f, 0.4f)]
    public void Money_pop_ups_of_hits_in_quick_succession_never_print_over_each_other(float every, float apart)
    {
        using var game = Effects(out _);
        var pops = MoneyEffectManager.Instance!;
        var texts = game.Scene.FindObjectsOfType<WorldText>();
        var spot = new Vector3(0f, 0f, 8f);
        var nextHit = 0f;
        var hits = 0;
        // The loop covers 150 frames, 2.5 seconds at 60 a second, enough for all eight hits even
        // at 0.3 seconds apart, where the last falls at 2.1. Eight hits also stay below the ten
        // pop-ups, so none is taken over while showing.
        for (var frame = 0; frame < 150; frame++)
        {
            if (frame / 60f >= nextHit && hits < 8)
            {
                // Hits alternate between two spots: with 0.4 apart, x runs 0, 0.4, 0, 0.4; with 0
                // they all share one spot.
                pops.MakeMoneyEffect(spot + new Vector3(hits % 2 * apart, 0f, 0f), 5);
                hits++;
                nextHit += every;
            }

            game.Step();
            var showing = texts.Where(t => t.Alpha > 0f).ToArray();
            foreach (var a in showing)
            {
                foreach (var b in showing.Where(b => b != a))
                {
                    var d = a.Transform.Position - b.Transform.Position;
                    var size = MathF.Max(a.Size, b.Size);
                    // Being clear in one direction is enough. For a larger text size of 1, a pair
                    // passes when it is 0.9 apart upward or 3 apart across, whatever the other
                    // distance is.
                    Assert.True(MathF.Abs(d.Y) >= 0.9f * size || MathF.Abs(d.X) >= 3f * size, $"frame {frame}: \"{a.Text}\" and \"{b.Text}\" are {d} apart; " + string.Join(" ", showing.Select(t => $"{t.Transform.Position.X:0.00},{t.Transform.Position.Y:0.00},{t.Size:0.00}")));
                }
            }
        }
    }

    [Fact]
    public void The_sound_player_has_its_voices_from_the_start_takes_them_over_in_turn_when_all_are_busy_and_stays_silent_with_sound_off()
    {
        using var game = Effects(out _);
        game.Step();
        var audio = AudioManager.Instance!;
        // This copy of the starting voices is compared with the live list at the end, which would
        // reveal a voice added, removed or replaced.
        var voices = audio.sources.ToArray();
        Assert.Equal(audio.Voices, voices.Length);

        game.Store.SetInt(SaveFormat.Audio, 0);
        audio.PlayClip(new AudioClip(SoundKinds.Hit), -1);
        Assert.DoesNotContain(voices, v => v.IsPlaying);

        // The setting is changed between calls with no frame in between, so the player has to
        // consult the store on each request.
        game.Store.SetInt(SaveFormat.Audio, 1);
        audio.PlayClip(new AudioClip(SoundKinds.Hit), -1);
        audio.PlayClip(new AudioClip(SoundKinds.Hit), -1);
        // With no clip given, the index selects one from the registered records: 3 finds the new
        // level sound. The two calls before it pass a clip and -1, so this one lands on the third
        // voice.
        audio.PlayClip(null, 3);
        Assert.Equal(3, voices.Count(v => v.IsPlaying));
        Assert.Equal(SoundKinds.NewLevel, voices[2].Clip!.Kind);

        // Once they have finished, a new request reuses the first voice.
        game.StepSeconds(3f);
        // No record has index 99, so the request carries no clip. The first voice is still
        // assigned, and its clip turning null is how the test sees that it was reused.
        audio.PlayClip(null, 99);
        Assert.Null(voices[0].Clip);

        // A crowd's worth at once: no voice is added, the busy ones are taken over in turn.
        for (var i = 0; i < voices.Length + 2; i++)
        {
            // Two more requests than voices arrive within one frame, so the last two find all of
            // them busy.
            audio.PlayClip(new AudioClip(SoundKinds.Click), -1);
        }

        Assert.Equal(voices, audio.sources);
        Assert.All(voices, v => Assert.Equal(SoundKinds.Click, v.Clip!.Kind));
    }

    private static GameHarness Effects(out ParticlesManager manager, bool recolour = true)
    {
        // A lambda cannot assign an out parameter, so the manager is caught in a local and passed
        // on once WithScene has run the builder.
        ParticlesManager? created = null;
        var content = GameContent.Default;
        var game = GameHarness.WithScene(scene =>
        {
            scene.CreateObject("Camera").AddComponent<Camera>();
            created = scene.CreateObject("Effects").AddComponent<ParticlesManager>(p => content.FillPools(p, recolour));
            scene.CreateObject("MoneyPopUps").AddComponent<MoneyEffectManager>(m => m.MoneyEffect = content.MoneyPopUp);
            scene.CreateObject("Sound").AddComponent<AudioManager>(a =>
            {
                a.sourceTemplate = content.SoundSource;
                a.audios = [new global::Audio { Index = 3, Clip = new AudioClip(SoundKinds.NewLevel, 3) }];
            });
        });
        manager = created!;
        return game;
    }
}
