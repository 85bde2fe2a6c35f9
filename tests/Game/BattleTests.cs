/*
 * Checks fights as they run in the game scene: targeting, health totals, pay, queues, projectiles
 * and the camera. Most tests load a GameSceneFixture with chosen fighters, move them to known
 * points on the ground, start the fight and step the game until the result shows. Positions and
 * stats are set before the start, because targets are picked and health is summed at that moment.
 * The field-of-view test builds a small scene of its own, and the boss test lets TuningPlayer run
 * the whole fight.
 */
using MergeSquad.Desktop.Core.Headless;
using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Store;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

public sealed class BattleTests
{
    [Fact]
    public void Of_two_enemies_at_the_same_distance_the_earlier_one_is_the_target()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(5, 0, false).Load();
        var squad = fixture.FighterOn(5)!.GetComponent<NewSingleCharacter>()!;
        var enemies = Enemies(fixture);
        squad.Transform.Position = OnGround(0f, 0f);
        // Both enemies stand sqrt(3² + 1²) = 3.16 units away, mirrored in z, so distance cannot
        // decide and only their order in the fight's list can.
        enemies[0].Transform.Position = OnGround(3f, 1f);
        enemies[1].Transform.Position = OnGround(3f, -1f);

        fixture.Fight.StartFighting();

        // No frame has been stepped: StartFighting itself hands out the first targets.
        Assert.Same(fixture.Fight.Enemies[0], squad.Target);
    }

    [Fact]
    public void When_its_target_falls_a_fighter_turns_to_the_nearest_of_those_still_standing()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(5, 0, false).Load();
        var squad = fixture.FighterOn(5)!.GetComponent<NewSingleCharacter>()!;
        var enemies = Enemies(fixture);
        Assert.True(enemies.Length >= 2, $"the level has {enemies.Length} enemies");
        squad.Transform.Position = OnGround(0f, 0f);
        for (var i = 0; i < enemies.Length; i++)
        {
            // The first is nearest and falls to one blow; the last is the next nearest, the others farther off.
            enemies[i].Transform.Position = i == 0 ? OnGround(1f, 0f) : OnGround(i == enemies.Length - 1 ? 3f : 5f + i, 0f);
        }

        // One point of health makes the first blow deadly, so the change of target comes early and
        // the other enemies are still standing.
        enemies[0].Health = 1f;
        fixture.Fight.StartFighting();
        Assert.Same(enemies[0], squad.Target);

        fixture.Game.StepUntil(() => enemies[0].IsDead, maxSeconds: 10f);
        // The new target must be there on the very frame in which the old one is seen dead,
        // without a further step.
        Assert.Same(enemies[^1], squad.Target);
    }

    [Fact]
    public void Health_totals_start_at_the_sum_and_follow_every_hit_on_that_side()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(4, 0, false).WithFighter(5, 0, false).WithFighter(6, 0, false).Load();
        // They add up to 100. Each is more than the 15 damage set below, so whichever fighter is
        // hit first, the blow counts in full and the total drops to 100 - 15 = 85.
        float[] healths = [30f, 50f, 20f];
        var squad = new[] { 4, 5, 6 }.Select(i => fixture.FighterOn(i)!.GetComponent<NewSingleCharacter>()!).ToArray();
        for (var i = 0; i < squad.Length; i++)
        {
            squad[i].Health = healths[i];
        }

        foreach (var enemy in Enemies(fixture))
        {
            enemy.DamageAmount = 15f;
        }

        var inits = new List<float>();
        var updates = new List<float>();
        // Subscribed before the button is pressed, since the starting total is sent when the fight
        // starts and would otherwise be missed.
        fixture.Fight.OnAllyHealthInit += inits.Add;
        fixture.Fight.OnAllyHealthUpdate += updates.Add;
        fixture.Press(fixture.Button("Fight"));
        fixture.Game.StepUntil(() => updates.Count > 0, maxSeconds: 20f);

        Assert.Equal([100f], inits);
        Assert.Equal(85f, updates[0]);
    }

    [Fact]
    public void The_end_is_reported_once_the_winners_dance_and_every_hit_on_an_enemy_pays()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(5, 5, false).Load();
        var hero = fixture.FighterOn(5)!.GetComponent<NewSingleCharacter>()!;
        var money = fixture.Wallet.MoneyAmount;
        var enemyUpdates = new List<float>();
        fixture.Fight.OnEnemyHealthUpdate += enemyUpdates.Add;

        fixture.Press(fixture.Button("Fight"));
        fixture.Game.StepUntil(() => !fixture.Fight.IsFighting, maxSeconds: 30f);
        // Steps on after the end, so that a second report of the level or a late health update
        // would still be caught by the checks below.
        fixture.Game.StepSeconds(5f);

        Assert.Single(fixture.Analytics.Events, e => e.Name == "Level_1");
        Assert.Equal(0f, enemyUpdates[^1]);
        // The hero is the whole squad, so each update of the enemies' total is one of his hits,
        // and each pays his HitMoney.
        Assert.Equal(money + (enemyUpdates.Count * hero.HitMoney), fixture.Wallet.MoneyAmount);
        Assert.True(hero.GetComponentInChildren<AnimationController>()!.GetBool(FighterAnimationGraph.Dance));
        // The loop over the losers matters as much as the winner's check: the dance must go to one
        // side only.
        Assert.All(fixture.Fight.Enemies, e => Assert.False(e.GetComponentInChildren<AnimationController>()!.GetBool(FighterAnimationGraph.Dance)));
    }

    [Fact]
    public void A_hit_on_a_fighter_already_dead_changes_nothing()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(5, 5, false).WithFighter(6, 5, false).Load();
        var events = new List<float>();
        fixture.Fight.OnEnemyHealthUpdate += events.Add;
        fixture.Press(fixture.Button("Fight"));
        fixture.Game.StepUntil(() => !fixture.Fight.IsFighting, maxSeconds: 30f);
        // Money and update count are read right after the fight ends, as the baseline for the
        // swings that follow.
        var money = fixture.Wallet.MoneyAmount;
        var count = events.Count;

        // Both heroes keep swinging at the corpses of their last targets: nothing more is paid or counted.
        fixture.Game.StepSeconds(3f);
        Assert.Equal(money, fixture.Wallet.MoneyAmount);
        Assert.Equal(count, events.Count);
        // Health stops at exactly 0, even when the last blow dealt more than was left.
        Assert.All(fixture.Fight.Enemies, e => Assert.Equal(0f, e.Health));
    }

    [Fact]
    public void A_target_within_reach_is_attacked_from_where_the_fighter_stands()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(5, 0, false).Load();
        var squad = fixture.FighterOn(5)!.GetComponent<NewSingleCharacter>()!;
        var enemies = Enemies(fixture);
        var reach = squad.ApproachDistance;
        squad.Transform.Position = OnGround(0f, 0f);
        // A little beyond ApproachDistance, yet still taken as within reach: the fighter starts
        // preparing its blow at once instead of walking 0.09 units.
        enemies[0].Transform.Position = OnGround(reach + 0.09f, 0f);
        enemies[1].Transform.Position = OnGround(6f, 0f);

        fixture.Fight.StartFighting();
        Assert.False(squad.IsWalking);
        Assert.True(squad.IsPreparing);
        fixture.Game.StepSeconds(0.6f);
        Assert.False(squad.IsPreparing);
        // Compared exactly, so even a tiny shift during the preparation would fail.
        Assert.Equal(OnGround(0f, 0f), squad.Transform.Position);
    }

    [Fact]
    public void The_fallen_do_not_bar_the_way_of_the_living()
    {
        // One fighter against three in a row: its second target stands behind the first one's body.
        var store = new MemoryStore();
        // The level comes from the save, so its index has to be in the store before the scene
        // loads.
        store.SetInt(SaveFormat.LevelIndex, 1);
        using var fixture = new GameSceneFixture(store, skipTutorial: true).WithFighter(0, 1, false).Load();

        fixture.Flow.StartGame();
        fixture.Game.StepUntil(() => !fixture.Fight.IsFighting, maxSeconds: 30f);

        Assert.All(fixture.Fight.Enemies, e => Assert.True(e.IsDead));
    }

    [Fact]
    public void A_fight_with_nobody_on_one_side_ends_at_once()
    {
        // No fighter is placed, so the squad is empty while the level still has its enemies. The
        // fight must end without a single blow, and count as a failed level.
        using var fixture = new GameSceneFixture(skipTutorial: true).Load();

        fixture.Flow.StartGame();
        fixture.Game.StepSeconds(5f);

        Assert.False(fixture.Fight.IsFighting);
        Assert.Single(fixture.Analytics.Events, e => e.Name == "Level_1");
        Assert.Equal((ProgressionStatus.Fail, "Level_1"), fixture.Analytics.Events[^1]);
    }

    /// <summary>
    /// Each physics step adds the speed as a share of the whole way, not of the way that is left.
    /// At 0.3 the fourth step would come to 1.2 and is held at 1; the fifth shows that the camera
    /// stays there.
    /// </summary>
    [Theory]
    [InlineData(0.25f, new[] { 0.25f, 0.5f, 0.75f, 1f, 1f })]
    [InlineData(0.3f, new[] { 0.3f, 0.6f, 0.9f, 1f, 1f })]
    public void The_camera_flies_a_fixed_fraction_per_physics_step_and_stops_on_the_fight_pose(float speed, float[] fractions)
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(5, 5, false).Load();
        var cameraController = fixture.Game.Find<CameraController>();
        var camera = Camera.MainOf(fixture.Scene)!.Transform;
        var start = camera.Position;
        cameraController.Speed = speed;
        // Deliberately odd settings, to show that starting the flight puts the time scale back to
        // 1 and the physics step to 0.02.
        fixture.Game.Time.TimeScale = 0.4f;
        fixture.Game.Time.PhysicsStep = 0.1f;

        cameraController.StartCameraMovement();
        Assert.Equal(1f, fixture.Game.Time.TimeScale);
        Assert.Equal(0.02f, fixture.Game.Time.PhysicsStep, 6);

        foreach (var fraction in fractions)
        {
            // At normal scale a frame of 0.02 s holds one physics step of 0.02 s, so each frame
            // moves the camera by one fraction.
            fixture.Game.Step(1, frameTime: 0.02f);
            var expected = Vector3.Lerp(start, cameraController.FightPosition, fraction);
            Assert.True(Vector3.Distance(expected, camera.Position) < 1e-3f, $"at {fraction}: {camera.Position} instead of {expected}");
        }
    }

    /// <summary>
    /// A screen with the target's shape keeps the target angle, whatever its size: 1920x1080 and
    /// 1280x720 are both 16:9. A narrower one widens the angle by the ratio of the shapes: 540/960
    /// = 0.5625 against 540/1080 = 0.5 gives 60 * 1.125 = 67.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280f, 720f, 40f, 40f)]
    [InlineData(540, 1080, 540f, 960f, 60f, 67.5f)]
    [InlineData(1920, 1080, 1280f, 720f, 40f, 40f)]
    public void The_field_of_view_fits_the_screen_shape(int width, int height, float targetWidth, float targetHeight, float targetFov, float expected)
    {
        Camera? camera = null;
        using var game = new GameHarness(new SceneRegistry().Add(0, "Fov", scene =>
        {
            var obj = scene.CreateObject("Camera");
            camera = obj.AddComponent<Camera>();
            // The callback sets the fitter's fields while the scene is being built, so they are in
            // place before the first step.
            obj.AddComponent<CameraFovFitter>(f =>
            {
                f.targetResolution = new Vector2(targetWidth, targetHeight);
                f.targetFov = targetFov;
            });
        }), width: width, height: height);
        game.Load(0);
        game.Step();

        Assert.Equal(expected, camera!.FieldOfView, 3);
    }

    [Fact]
    public void A_squad_fighter_that_walks_into_an_arrived_mate_queues_behind_it_and_moves_on_when_it_goes()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(4, 0, false).WithFighter(5, 0, false).Load();
        var front = fixture.FighterOn(4)!.GetComponent<NewSingleCharacter>()!;
        var back = fixture.FighterOn(5)!.GetComponent<NewSingleCharacter>()!;
        var enemies = Enemies(fixture);
        front.Transform.Position = OnGround(0f, 0f);
        back.Transform.Position = OnGround(-2.5f, 0f);
        // Exactly at reach, so the front fighter has arrived from the start and stands in the way
        // of the one coming from 2.5 units behind. The other enemy is put far off, to serve as the
        // later target.
        enemies[0].Transform.Position = OnGround(front.ApproachDistance, 0f);
        enemies[1].Transform.Position = OnGround(30f, 20f);
        // Without damage nobody dies during the wait, so no target changes except the one the test
        // makes itself.
        foreach (var fighter in new[] { front, back, enemies[0], enemies[1] })
        {
            fighter.DamageAmount = 0f;
        }

        fixture.Fight.StartFighting();
        fixture.Game.StepSeconds(2f);

        Assert.True(front.HasReachedTarget);
        // The fighter behind points at the mate it waits for; null means that it is in no queue.
        Assert.Same(front, back.NextInQueue);
        Assert.False(back.IsWalking);
        Assert.True(back.HasReachedTargetQueue(0));

        // The mate ahead walks off after a new target: the one behind is released and re-targeted at once.
        front.SetAttackTarget(enemies[1]);
        // No frame is stepped in between, so the release happens inside SetAttackTarget.
        Assert.Null(back.NextInQueue);
    }

    [Fact]
    public void A_release_runs_down_a_queue()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(4, 0, false).WithFighter(5, 0, false).WithFighter(6, 0, false).Load();
        NewSingleCharacter[] line = [.. new[] { 4, 5, 6 }.Select(i => fixture.FighterOn(i)!.GetComponent<NewSingleCharacter>()!)];
        var enemies = Enemies(fixture);
        // Places the three at x = 0, -2.5 and -5, each behind the one before, so that they run
        // into one another in order and form a chain.
        for (var i = 0; i < line.Length; i++)
        {
            line[i].Transform.Position = OnGround(-2.5f * i, 0f);
        }

        enemies[0].Transform.Position = OnGround(line[0].ApproachDistance, 0f);
        enemies[1].Transform.Position = OnGround(30f, 20f);
        foreach (var fighter in line.Concat(enemies))
        {
            fighter.DamageAmount = 0f;
        }

        fixture.Fight.StartFighting();
        // Longer than in the test with two fighters, since the last one starts 5 units back and
        // can only queue once the middle one has stopped.
        fixture.Game.StepSeconds(3f);
        Assert.Same(line[0], line[1].NextInQueue);
        Assert.Same(line[1], line[2].NextInQueue);

        // The front walks off: the one behind it is re-targeted and walks too, which releases the last one.
        line[0].SetAttackTarget(enemies[1]);
        // Checked straight after the call, so the release has to pass down the whole chain within
        // it, not one fighter per frame.
        Assert.All(line, f => Assert.True(f.IsWalking));
        Assert.All(line, f => Assert.Null(f.NextInQueue));
    }

    [Fact]
    public void A_projectile_follows_its_target_hits_once_and_its_burst_outlives_it()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(5, 0, false).Load();
        var target = Enemies(fixture)[0];
        var hits = 0;
        var shot = LaunchAt(fixture, target, () => hits++);

        // Moves the target after the launch: the shot has to steer towards where the target is
        // now, not where it was.
        target.Transform.Position += new Vector3(0f, 0f, 1f);
        fixture.Game.StepSeconds(1f);
        Assert.Equal(1, hits);
        Assert.False(shot.IsFlying);
        Assert.True(shot.HitEffect.ActiveSelf);
        // The burst has left the shot's hierarchy, which is why it can stay alive when the shot is
        // destroyed.
        Assert.Null(shot.HitEffect.Transform.Parent);

        // The shot goes 1.5 s after landing; its burst, out on its own, stays.
        fixture.Game.StepSeconds(1f);
        Assert.True(shot.IsDestroyed);
        Assert.True(shot.HitEffect.IsAlive);
    }

    [Fact]
    public void A_kept_shot_rests_with_its_burst_taken_back_and_flies_again_as_a_new_one()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(5, 0, false).Load();
        var target = Enemies(fixture)[0];
        var firstHits = 0;
        var shot = LaunchAt(fixture, target, () => firstHits++);
        // Set while the shot is still flying. It decides what happens after landing: the shot
        // rests and can be launched again, where otherwise it would be destroyed.
        shot.KeptByLauncher = true;
        // Long enough for the flight and the 1.5 s that a landed shot remains before it goes to
        // rest.
        fixture.Game.StepSeconds(2.6f);

        Assert.Equal(1, firstHits);
        Assert.True(shot.IsResting);
        Assert.True(shot.IsAlive);
        Assert.Same(shot.Transform, shot.HitEffect.Transform.Parent);
        Assert.False(shot.HitEffect.ActiveSelf);

        var start = target.Transform.Position + new Vector3(0f, 0f, -3f);
        // A second flight takes three calls in this order: Relaunch resets the shot, the new
        // handler is added, and Initialize sends it off. A handler added before Relaunch would
        // belong to the old flight.
        shot.Relaunch(start);
        var secondHits = 0;
        shot.OnHit += () => secondHits++;
        shot.Initialize(target, 8f);
        Assert.True(shot.IsFlying);
        Assert.True(shot.Body.ActiveSelf);
        Assert.Equal(start, shot.Transform.Position);

        fixture.Game.StepUntil(() => !shot.IsFlying, maxSeconds: 2f);
        // The first count must stay at 1: if Relaunch kept the old handler, the second landing
        // would raise it to 2.
        Assert.Equal((1, 1), (firstHits, secondHits));
        Assert.True(shot.HitEffect.ActiveSelf);
        Assert.True(shot.HitEffect.GetComponent<ParticleSystem>()!.IsPlaying);
    }

    [Fact]
    public void A_ranged_fighter_throws_the_same_few_shots_all_fight_long()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(8, 0, true).Load();
        // Both sides get enough health to outlast the 15 s below, so the throwing goes on without
        // a death or an end of the fight.
        fixture.FighterOn(8)!.GetComponent<NewSingleCharacter>()!.Health = 10_000f;
        foreach (var enemy in Enemies(fixture))
        {
            enemy.Health = 10_000f;
        }

        var hits = 0;
        fixture.Fight.OnEnemyHealthUpdate += _ => hits++;
        // Gathers every different shot seen over the 900 frames. With a new object for each throw
        // it would grow along with the hits, past the limit of 3.
        var shots = new HashSet<Projectile>();
        var inFlight = new List<Projectile>();

        fixture.Press(fixture.Button("Fight"));
        for (var frame = 0; frame < 15 * 60; frame++)
        {
            fixture.Game.Step();
            // Emptied before each search, so the list holds only what is found on this frame.
            inFlight.Clear();
            fixture.Scene.FindObjectsOfType(inFlight);
            shots.UnionWith(inFlight);
        }

        Assert.True(hits >= 10, $"{hits} hits");
        // The lower limit of 1 guards the test itself: a search that found no shots at all must
        // not pass.
        Assert.InRange(shots.Count, 1, 3);
    }

    [Fact]
    public void A_projectile_whose_target_leaves_vanishes_without_a_hit()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(5, 0, false).Load();
        var target = Enemies(fixture)[0];
        var hits = 0;
        var shot = LaunchAt(fixture, target, () => hits++);
        // Three frames bring the shot on its way but not to the target 3 units off, so the target
        // goes in mid-flight.
        fixture.Game.Step(3);

        fixture.Scene.Destroy(target.SceneObject);
        fixture.Game.Step(3);

        Assert.Equal(0, hits);
        Assert.True(shot.IsDestroyed);
    }

    /// <summary>A squad shot three units short of the target, flying at it.</summary>
    private static Projectile LaunchAt(GameSceneFixture fixture, NewSingleCharacter target, Action onHit)
    {
        // The shot is copied from the projectile of the first ranged girl in the roster, so these
        // tests fly the same object as the game.
        var template = fixture.Roster.GirlsRanged[0].GetComponent<NewSingleCharacter>()!.projectile!;
        var shot = fixture.Scene.Instantiate(template, target.Transform.Position + new Vector3(-3f, 0f, 0f), Quaternion.Identity);
        // The handler is added before Initialize starts the flight, so no hit can come too early
        // to be counted.
        shot.OnHit += onHit;
        shot.Initialize(target, 8f);
        return shot;
    }

    /// <summary>
    /// Finds the enemies by tag, so the scene must be loaded first. The array is a snapshot:
    /// enemies destroyed later stay in it, and tests can still ask the fallen whether they are
    /// dead.
    /// </summary>
    private static NewSingleCharacter[] Enemies(GameSceneFixture fixture) =>
        [.. fixture.Scene.FindObjectsWithTag("EnemyCharacter").Select(o => o.GetComponent<NewSingleCharacter>()!)];

    /// <summary>A point on the game scene's ground.</summary>
    private static Vector3 OnGround(float x, float z) => new(x, GameSceneBuilder.GroundLevel, z);

    /// <summary>
    /// A boss whose target stands behind another squad fighter stops against that one, short of its reach: it must
    /// still strike from there. It used to stand there walking on the spot for the rest of the fight, and the squad
    /// beat a boss sixteen times its health without a scratch.
    /// </summary>
    [Fact]
    public void A_boss_held_off_its_target_by_a_fighter_in_the_way_still_strikes()
    {
        var outcome = TuningPlayer.Fight(45, "m3 m1", fightSpeed: 1);
        // Won is null when the fight came to no result, so this rules out two sides that stand
        // facing each other until time runs out.
        Assert.NotNull(outcome.Won);
        // Losing or winning with less than full health both prove that the boss landed a blow.
        // Only a win without a scratch fails, and the outcome is printed then.
        Assert.True(outcome.Won == false || outcome.SquadHealth < TuningPlayer.SquadHealth("m3 m1"), outcome.ToString());
    }
}
