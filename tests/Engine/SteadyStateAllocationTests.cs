/*
 * Measures the managed memory taken by tweens, delayed calls, material gathering, activation and
 * number labels, by reading the thread's allocation counter before and after a batch of work. Most
 * tests pass a Round to AllocatedBy, which warms up and then hands a measured batch to
 * SteadyAllocation.Fewest; two tests call Fewest with a batch of their own. Fewest may run a batch
 * several times, so a test that uses up prepared objects must make enough for every attempt.
 * Checks on the outcome stand beside the zero check to show that the measured work was really
 * done.
 */
using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Tweens;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Engine;

/// <summary>
/// Once a fight is under way a frame must allocate nothing: these count the bytes the calling thread allocates
/// around many uses of a piece, after a warm-up has grown its lists and compiled its code.
/// </summary>
public sealed class SteadyStateAllocationTests
{
    private const int WarmUpRounds = 100;
    /// <summary>
    /// Rounds in one batch, not in the whole test: up to WarmUpRounds + Attempts * MeasuredRounds
    /// rounds may run in all.
    /// </summary>
    private const int MeasuredRounds = 1000;

    [Fact]
    public void Starting_finishing_and_killing_tweens_allocates_nothing()
    {
        SceneObject? obj = null;
        using var game = GameHarness.WithScene(scene => obj = scene.CreateObject("Button"));
        var t = obj!.Transform;
        var completed = 0;
        var rounds = 0;
        // Created once, outside Round, because making a capturing delegate in each round would
        // itself allocate and be counted.
        Action onComplete = () => completed++;

        void Round()
        {
            rounds++;
            // Two loops of 0.01 seconds take 0.02 seconds. The steps at the end of the round must
            // cover that, or completed falls behind rounds.
            t.ScaleTo(1.2f, 0.01f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear).OnComplete(onComplete);
            t.LookAtVertical(new Vector3(1f, 0f, 1f), 0.01f).SetRealTime();
            // Would run for ten seconds if it were not killed, so a failed kill shows up in
            // ActiveCount.
            t.ScaleTo(0.5f, 10f).Kill();
            game.Step(2);
        }

        var allocated = AllocatedBy(WarmUpRounds, MeasuredRounds, Round);

        // Compared with a counter and not a constant, since the number of rounds depends on how
        // many batches Fewest runs.
        Assert.Equal(rounds, completed);
        Assert.Equal(0, game.Host.Tweens.ActiveCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Scheduling_cancelling_and_running_delayed_calls_allocates_nothing()
    {
        Fighter? fighter = null;
        using var game = GameHarness.WithScene(scene => fighter = scene.CreateObject("Fighter").AddComponent<Fighter>());
        game.Step();
        var f = fighter!;
        var rounds = 0;

        void Round()
        {
            rounds++;
            // Two calls due in one frame, the first cancelling the second, as well as a cancel of one not due yet.
            f.Schedule(nameof(Fighter.Attack), 0f);
            f.Schedule(nameof(Fighter.Flash), 0f);
            f.Schedule(nameof(Fighter.ResetLook), 5f);
            f.CancelScheduled(nameof(Fighter.ResetLook));
            // The answer is not needed; the query is here so that its own allocations are counted.
            _ = f.IsScheduled(nameof(Fighter.Attack));
            game.Step();
        }

        var allocated = AllocatedBy(WarmUpRounds, MeasuredRounds, Round);

        Assert.Equal(rounds, f.Attacks);
        // Flash was due in the same frame as Attack, so a zero shows that a call can still be
        // cancelled when its time has already come.
        Assert.Equal(0, f.Flashes);
        Assert.Equal(0, game.Host.DelayedCalls.PendingCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_fighters_first_damage_flash_allocates_nothing_for_its_materials()
    {
        var template = new SceneObject("Girl");
        template.AddComponent<MeshRenderer>();
        // With the renderer on the root this makes 31 renderers in each copy, the count checked at
        // the end.
        for (var i = 0; i < 30; i++)
        {
            var part = new SceneObject($"Part {i}");
            part.AddComponent<MeshRenderer>();
            part.Transform.SetParent(template.Transform);
        }

        List<SceneObject> made = [];
        using var game = GameHarness.WithScene(scene =>
        {
            for (var i = 0; i < 30; i++)
            {
                made.Add(scene.CreateObject($"Prop {i}"));
                made[i].AddComponent<MeshRenderer>();
            }
        });
        var warmUp = game.Scene.Instantiate(template);
        var copy = game.Scene.Instantiate(template);
        // Room for 64 is more than the 31 needed, so filling these lists does not make them grow
        // during the measurement.
        var renderers = new List<Renderer>(64);
        var materials = new List<Material>(64);

        // What the flash does on the first blow to each fighter: gather every material of every renderer.
        void Gather(SceneObject fighter)
        {
            renderers.Clear();
            materials.Clear();
            fighter.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var renderer in renderers)
            {
                materials.AddRange(renderer.Materials);
            }
        }

        // Runs the code once on another copy, so that the one to be measured has not been touched
        // before.
        Gather(warmUp);
        var allocated = SteadyAllocation.Fewest(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Gather(copy);
            foreach (var prop in made)
            {
                Gather(prop);
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        // The batch ends with a prop, so the lists hold that prop's single renderer and must be
        // filled again before the checks.
        Gather(copy);
        Assert.Equal(31, materials.Count);
        // The two lists match index by index because each renderer here contributes exactly one
        // material.
        Assert.All(renderers, (r, i) => Assert.Same(r.Material, materials[i]));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Switching_objects_on_and_off_and_a_first_trigger_and_flash_allocate_nothing()
    {
        SceneObject? shot = null;
        SceneObject? burst = null;
        using var game = GameHarness.WithScene(scene =>
        {
            shot = scene.CreateObject("Shot");
            var body = scene.CreateObject("Body");
            body.Transform.SetParent(shot.Transform);
            body.AddComponent<MeshRenderer>();
            burst = scene.CreateObject("Burst");
            burst.AddComponent<ParticleSystem>();

            // Its switching on switches another object off: a refresh inside a refresh.
            shot.AddComponent<Switcher>().Other = burst;
        });
        game.Step();
        var fresh = new List<(AnimationController Animator, Material Material)>();
        // Each round uses up one pair, so there is one for each warm-up round and each round of
        // each attempt. They are made here so that their creation is not measured.
        for (var i = 0; i < WarmUpRounds + (SteadyAllocation.Attempts * MeasuredRounds); i++)
        {
            fresh.Add((game.Scene.CreateObject($"Fighter {i}").AddComponent<AnimationController>(), new Material()));
        }

        var next = 0;
        void Round()
        {
            // The order matters: the shot must be off to be enabled again, and the burst must be
            // on so that the shot's Switcher has something to switch off.
            shot!.SetActive(false);
            burst!.SetActive(true);
            shot.SetActive(true);
            var (animator, material) = fresh[next++];
            animator.SetTrigger("Attack");
            animator.SetBool("IsWalking", true);
            material.EnableKeyword(Material.EmissionKeyword);
            material.SetColor(Material.EmissionColorProperty, Color.White);
        }

        var allocated = AllocatedBy(WarmUpRounds, MeasuredRounds, Round);

        Assert.True(shot!.ActiveInHierarchy);
        // The round switched the burst on, so finding it off proves that the nested switch took
        // effect.
        Assert.False(burst!.ActiveSelf);
        Assert.True(fresh[next - 1].Material.EmissionEnabled);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_label_shows_a_changing_number_without_making_strings_and_reads_back_as_text()
    {
        var label = new TextLabel { Text = "Level 1" };
        var amount = 0L;
        void Round() => label.SetNumber("+", amount += 5, System.Globalization.CultureInfo.InvariantCulture);

        var allocated = AllocatedBy(WarmUpRounds, MeasuredRounds, Round);

        Assert.Equal(0, allocated);
        // Built after the measurement, because this line does make strings.
        var expected = "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, label.Characters.ToString());
        Assert.Equal(expected, label.Text);
        // Two reads give the same instance, so the text is made once and kept while the number is
        // unchanged.
        Assert.Same(label.Text, label.Text);

        // This value has no positive counterpart in a long, so code that formats by negating first
        // would overflow here.
        label.SetNumber(string.Empty, long.MinValue, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("-9223372036854775808", label.Text);

        // A copy of a label showing a number shows it too.
        var template = new SceneObject("Reward");
        template.AddComponent<TextLabel>().SetNumber("+", 15, System.Globalization.CultureInfo.InvariantCulture);
        using var game = GameHarness.WithScene(_ => { });
        Assert.Equal("+15", game.Scene.Instantiate(template).GetComponent<TextLabel>()!.Text);

        label.Text = "Win";
        Assert.Equal("Win", label.Characters.ToString());
    }

    [Fact]
    public void A_copys_hidden_burst_shows_for_the_first_time_without_allocating()
    {
        var template = new SceneObject("Shot");
        var burst = new SceneObject("Burst");
        burst.Transform.SetParent(template.Transform);
        burst.AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = 22;
            p.MaxParticles = 24;
            p.PlayOnAwake = true;
        });
        // Hidden in the template, so each copy's burst is also hidden and plays only when the test
        // switches it on.
        burst.SetActive(false);
        using var game = GameHarness.WithScene(_ => { });
        var copies = new List<SceneObject>();
        for (var i = 0; i < 1 + (SteadyAllocation.Attempts * 10); i++)
        {
            copies.Add(game.Scene.Instantiate(template).Transform.GetChild(0).SceneObject);
        }

        // The first copy shown pays for what is made once per process; each later one must cost nothing.
        copies[0].SetActive(true);
        // Copy 0 was used up above; each attempt then takes ten new ones, which is why 1 +
        // Attempts * 10 were made.
        var next = 1;
        var allocated = SteadyAllocation.Fewest(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++)
            {
                copies[next++].SetActive(true);
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0, allocated);
        // The burst of 22 fits under the limit of 24, and all of it is present straight after
        // activation, with no step in between.
        Assert.Equal(22, copies[next - 1].GetComponent<ParticleSystem>()!.ParticleCount);
    }

    /// <summary>Bytes allocated by the measured rounds only, the fewest of a few batches of them.</summary>
    private static long AllocatedBy(int warmUpRounds, int measuredRounds, Action round)
    {
        for (var i = 0; i < warmUpRounds; i++)
        {
            round();
        }

        // The warm-up stays outside the counted part. Taking the fewest means that an allocation
        // seen in only some batches does not fail a test, while one made in each round still does.
        return SteadyAllocation.Fewest(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < measuredRounds; i++)
            {
                round();
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
    }

    private sealed class Fighter : Component
    {
        public int Attacks { get; private set; }

        public int Flashes { get; private set; }

        public void Attack()
        {
            Attacks++;
            // Works on a Flash due in the same frame only because the test schedules Attack first.
            CancelScheduled(nameof(Flash));
        }

        public void Flash() => Flashes++;

        /// <summary>
        /// Empty because the test cancels it before it is due; it only has to exist as a name to
        /// schedule.
        /// </summary>
        public void ResetLook()
        {
        }
    }

    private sealed class Switcher : Component
    {
        public SceneObject? Other;

        /// <summary>
        /// Runs inside the SetActive call that enables this object, and does nothing while Other is
        /// null.
        /// </summary>
        protected internal override void OnEnabled() => Other?.SetActive(false);
    }
}
