/*
 * Runs the old board's fights from start to finish: choice of target, blows and pay, deaths, and
 * the win or loss with what it saves. Most tests seat one fighter on place 1, set health and
 * damage on the live fighters, start the fight through PressFight or a key, and then step frames
 * until a condition holds or the time runs out. The setting has to come before the start, because
 * the fight is already running when PressFight returns. The results are read from the fighters,
 * the wallet, the store and the log, where the end of a fight is a LevelWin or LevelLose line.
 */
using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Legacy;

public sealed class LegacyFightTests
{
    [Fact]
    public void Of_two_enemies_as_near_the_first_listed_becomes_the_target_and_both_walk_at_the_fighter()
    {
        // The middle place of the front row stands as far from both enemies of the first level.
        using var scene = new LegacyScene(LegacyScene.StoreWith((1, 1)));
        var fighter = scene.On(1);
        var enemies = scene.Enemies();
        Assert.Equal(2, enemies.Length);
        // The distances have to be exactly equal. With any difference the test would show that the
        // nearer enemy is chosen, not how a tie is settled.
        Assert.Equal(
            Vector3.Distance(fighter.Transform.Position, enemies[0].Transform.Position),
            Vector3.Distance(fighter.Transform.Position, enemies[1].Transform.Position));

        PressFight(scene);
        scene.Game.Step(3);

        Assert.Same(enemies[0], fighter.Goal);
        Assert.True(fighter.IsWalking);
        Assert.All(enemies, e => Assert.Same(fighter, e.Goal));
    }

    /// <summary>
    /// The first two cases swap which enemy is within reach, so list order alone cannot explain the
    /// choice. In the third, 1000 is already too far, and the squad wins although both enemies are
    /// alive. An expected value of -1 stands for no target.
    /// </summary>
    [Theory]
    [InlineData(999.5f, 1000.5f, 0)]
    [InlineData(1000.5f, 999.5f, 1)]
    [InlineData(1000f, 1500f, -1)]
    public void Enemies_1000_units_away_or_more_are_never_targets_and_with_none_nearer_the_squad_wins(float first, float second, int expected)
    {
        using var scene = new LegacyScene(LegacyScene.StoreWith((1, 1)));
        var fighter = scene.On(1);
        var enemies = scene.Enemies();
        var at = fighter.Transform.Position;
        // Both enemies get the fighter's own X, which leaves the depth to decide the distance.
        enemies[0].Transform.Position = new Vector3(at.X, 0f, first);
        enemies[1].Transform.Position = new Vector3(at.X, 0f, second);

        // The fight is started directly because the third case is over within these three frames,
        // while PressFight ends by asserting that a fight is going on.
        scene.Game.Find<CharacterFightController>().StartFighting();
        scene.Game.Step(3);

        if (expected >= 0)
        {
            Assert.Same(enemies[expected], fighter.Goal);
            Assert.DoesNotContain("LevelWin", scene.Game.Log.Lines);
        }
        else
        {
            Assert.Single(scene.Game.Log.Lines, l => l == "LevelWin");
            Assert.True(fighter.IsWin);
            Assert.False(scene.Game.Find<CharacterFightController>().IsFighting);
        }
    }

    /// <summary>
    /// 2.25 pays 22.5, which must become 23; rounding halves to the even number would give 22. 2.24
    /// pays 22.4 and so 22.
    /// </summary>
    [Theory]
    [InlineData(2.25f, 23)]
    [InlineData(2.24f, 22)]
    [InlineData(1f, 10)]
    public void A_blow_on_an_enemy_pays_ten_times_its_damage_rounded_half_up_with_a_pop_up(float damage, int pay)
    {
        using var scene = new LegacyScene(LegacyScene.StoreWith((1, 1)));
        var fighter = scene.On(1);
        fighter.DamageAmount = damage;
        fighter.Health = 1000f;
        // Place 1 is equally far from both enemies and a tie goes to the first listed, so this is
        // the enemy that is struck first.
        var target = scene.Enemies()[0];
        target.Health = 100f;
        var wallet = scene.Game.Find<MoneyController>();
        var before = wallet.MoneyAmount;

        PressFight(scene);
        // Stopping at the first loss of health leaves exactly one blow to account for. With 100
        // health the target survives it, and with 1000 the fighter lives long enough to strike.
        scene.Game.StepUntil(() => target.Health < 100f, maxSeconds: 20f);

        Assert.Equal(100f - damage, target.Health);
        Assert.Equal(before + pay, wallet.MoneyAmount);
        Assert.Equal(pay, wallet._currentReward);
        Assert.Contains(scene.Game.Scene.FindObjectsOfType<WorldText>(), t => t.Text == "$ " + pay);
    }

    [Fact]
    public void A_blow_to_exactly_0_kills_and_the_killing_blow_pays()
    {
        using var scene = new LegacyScene(LegacyScene.StoreWith((1, 1)));
        var fighter = scene.On(1);
        fighter.DamageAmount = 2.25f;
        fighter.Health = 1000f;
        var target = scene.Enemies()[0];
        // Two blows of 2.25 take 4.5 to exactly 0, as both numbers are exact in binary. Each blow
        // is rounded by itself, so the pay is 23 + 23 = 46, where rounding the total would give
        // 45.
        target.Health = 4.5f;
        var wallet = scene.Game.Find<MoneyController>();
        var before = wallet.MoneyAmount;

        PressFight(scene);
        scene.Game.StepUntil(() => target.IsDead, maxSeconds: 20f);

        Assert.Equal(0f, target.Health);
        Assert.Equal(before + 46, wallet.MoneyAmount);

        // Its killer stops striking it and walks at the enemy that is left.
        var other = scene.Enemies()[1];
        scene.Game.Step(3);
        Assert.NotSame(target, fighter.Goal);
        Assert.Same(other, fighter.Goal);
    }

    [Fact]
    public void A_won_fight_is_reported_once_saves_the_next_level_and_nobody_moves_after_it()
    {
        // The number of templates, used as a saved value, is the top level plus one, so the
        // strongest fighter there is takes on the first level.
        var store = LegacyScene.StoreWith((1, LegacyTemplates.SquadStats.Length));
        using var scene = new LegacyScene(store);
        var wallet = scene.Game.Find<MoneyController>();
        var before = wallet.MoneyAmount;

        PressFight(scene);
        Assert.False(scene.Game.Find<CameraRaycastController>().IsActivated);
        scene.Game.StepUntil(() => scene.Game.Log.Lines.Contains("LevelWin"), maxSeconds: 30f);

        Assert.All(scene.Enemies(), e => Assert.True(e.IsDead));
        Assert.All(scene.Squad(), c => Assert.True(c.IsWin));
        Assert.Equal(1, store.GetInt(SaveFormat.LevelIndex));
        Assert.Equal(1, store.GetInt(SaveFormat.AbsoluteLevel));
        Expect.Greater(wallet.MoneyAmount, before);

        var positions = scene.Squad().Select(c => c.Transform.Position).ToArray();
        // Three more seconds give a second report, a second step of the saved level or a late
        // movement time to show.
        scene.Game.StepSeconds(3f);
        Assert.Single(scene.Game.Log.Lines, l => l == "LevelWin");
        Assert.DoesNotContain("LevelLose", scene.Game.Log.Lines);
        Assert.Equal(positions, scene.Squad().Select(c => c.Transform.Position));
        Assert.Equal(1, store.GetInt(SaveFormat.AbsoluteLevel));
    }

    [Fact]
    public void A_lost_fight_started_with_F_is_reported_once_and_saves_nothing()
    {
        // A single level-0 fighter is sent against level index 5 so that it loses. Starting from 5
        // rather than 0 also shows that a loss neither advances the index nor resets it.
        var store = LegacyScene.StoreWith((1, 1));
        store.SetInt(SaveFormat.LevelIndex, 5);
        using var scene = new LegacyScene(store);
        var fighter = scene.On(1);

        scene.Game.Host.Input.SetKey(Key.F, true);
        scene.Game.Step(2);
        scene.Game.Host.Input.SetKey(Key.F, false);
        scene.Game.StepUntil(() => scene.Game.Log.Lines.Contains("LevelLose"), maxSeconds: 30f);

        Assert.True(fighter.IsDead);
        // The fighter may have killed an enemy before it fell, so only the survivors are expected
        // to celebrate.
        Assert.All(scene.Enemies().Where(e => !e.IsDead), e => Assert.True(e.IsWin));
        scene.Game.StepSeconds(3f);
        Assert.Single(scene.Game.Log.Lines, l => l == "LevelLose");
        Assert.Equal(5, store.GetInt(SaveFormat.LevelIndex));
        Assert.Equal(0, store.GetInt(SaveFormat.AbsoluteLevel));

        // The fighter died in the fight only: the board brings it back for the next attempt.
        Assert.Equal(1, scene.Saved(1));
    }

    [Fact]
    public void A_squad_fighter_struck_to_exactly_0_dies_where_it_stands()
    {
        using var scene = new LegacyScene(LegacyScene.StoreWith((1, 1)));
        var fighter = scene.On(1);
        // With health equal to the damage in the first enemy entry, one blow of that size leaves
        // exactly 0, which has to count as dead.
        fighter.Health = LegacyTemplates.EnemyStats[0].Damage;

        PressFight(scene);
        scene.Game.StepUntil(() => fighter.IsDead, maxSeconds: 20f);

        Assert.Equal(0f, fighter.Health);
        var where = fighter.Transform.Position;
        scene.Game.StepSeconds(1f);
        Assert.Equal(where, fighter.Transform.Position);
        Assert.Single(scene.Game.Log.Lines, l => l == "LevelLose");
    }

    /// <summary>
    /// The first enemy falls to one blow, the second has health for a thousand, and neither does
    /// damage, so the fighter's own rhythm is all that is measured. One blow each half second makes
    /// about six in three seconds, and the range of 5 to 7 allows for where the window begins and
    /// ends.
    /// </summary>
    [Fact]
    public void A_fighter_that_takes_on_a_new_goal_soon_after_a_kill_still_strikes_once_every_half_second()
    {
        using var scene = new LegacyScene(LegacyScene.StoreWith((1, 1)));
        var fighter = scene.On(1);
        fighter.DamageAmount = 1f;
        fighter.Health = 1000f;
        var enemies = scene.Enemies();
        enemies[0].Health = 1f;
        enemies[1].Health = 1000f;
        foreach (var enemy in enemies)
        {
            enemy.DamageAmount = 0f;
        }

        // Both enemies close in on the fighter, so the second is within reach as soon as the first falls.
        PressFight(scene);
        scene.Game.StepUntil(() => enemies[0].IsDead, maxSeconds: 20f);
        var blows = new List<double>();
        var health = enemies[1].Health;
        for (var t = 0f; t < 3f; t += GameHarness.FrameTime)
        {
            scene.Game.Step();
            // A blow is recognised by the drop in health since the last one, and is timed by the
            // game's clock, not the real one.
            if (enemies[1].Health < health)
            {
                blows.Add(scene.Game.Time.Time);
                health = enemies[1].Health;
            }
        }

        Assert.Same(enemies[1], fighter.Goal);
        Assert.InRange(blows.Count, 5, 7);
        // The count alone could hide two blows close together followed by a longer wait. The limit
        // is a little under 0.5 s because blows fall on whole frames.
        Assert.All(blows.Zip(blows.Skip(1), (a, b) => b - a), gap => Assert.True(gap > 0.45, $"two blows {gap} s apart"));
    }

    [Fact]
    public void The_keys_work_on_the_old_board_and_its_win_card_offers_no_wheel_it_cannot_pay_for()
    {
        var store = LegacyScene.StoreWith((1, LegacyTemplates.SquadStats.Length));
        using var scene = new LegacyScene(store);
        var ui = scene.Game.Find<UIController>();
        scene.Game.Step(40);
        ui.SettingsAnimator.SetTrigger("Show");
        scene.Game.StepSeconds(0.5f);
        // The settings are open here, so Escape has to close them. Only then is Space tried as the
        // key that starts the fight.
        Tap(scene, Key.Escape);
        scene.Game.StepSeconds(0.5f);
        Assert.False(PanelAnimationGraph.IsShown(ui.SettingsAnimator));

        Tap(scene, Key.Space);
        Assert.True(scene.Game.Find<CharacterFightController>().IsFighting);
        scene.Game.StepUntil(() => scene.Game.Log.Lines.Contains("LevelWin"), maxSeconds: 30f);
        scene.Game.StepSeconds(3f);

        var win = scene.Game.Scene.FindObject("WinScreen")!;
        Assert.True(PanelAnimationGraph.IsShown(win.GetComponent<AnimationController>()!));
        Assert.True(win.Transform.FindDeep("Continue")!.SceneObject.GetComponent<Button>()!.IsVisible);
        // The wheel's objects must exist in the card and be inactive: a missing one would fail on
        // the look-up, not pass as hidden.
        Assert.All(new[] { "Wheel", "Spin", "WheelTitle" }, name => Assert.False(win.Transform.FindDeep(name)!.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void Escape_in_the_old_boards_fight_holds_it_still_until_the_settings_close()
    {
        using var scene = new LegacyScene(LegacyScene.StoreWith((1, 2)));
        scene.Game.Step(40);
        Tap(scene, Key.Space);
        scene.Game.StepSeconds(1f);
        // The list is made once, so the later comparisons match the same fighters in the same
        // order.
        var everyone = scene.Squad().Cast<LegacyFighter>().Concat(scene.Enemies()).ToArray();
        Tap(scene, Key.Escape);
        scene.Game.Step();
        var held = everyone.Select(f => f.Transform.Position).ToArray();

        scene.Game.StepSeconds(3f);
        Assert.Equal(held, everyone.Select(f => f.Transform.Position));
        // Standing still would also fit a fight that had ended, so this shows that it is only
        // held.
        Assert.True(scene.Game.Find<CharacterFightController>().IsFighting);

        Tap(scene, Key.Escape);
        scene.Game.StepSeconds(1f);
        // The sequences differ as soon as one fighter has moved; not everyone has to.
        Assert.NotEqual(held, everyone.Select(f => f.Transform.Position));
    }

    /// <summary>
    /// The key is down for one frame and up for the next. Without the first step the game would see
    /// no press, and without the second another Tap of the same key could pass for one long press.
    /// </summary>
    private static void Tap(LegacyScene scene, Key key)
    {
        scene.Game.Host.Input.SetKey(key, true);
        scene.Game.Step();
        scene.Game.Host.Input.SetKey(key, false);
        scene.Game.Step();
    }

    /// <summary>
    /// Starts the fight as a player would, and uses up 42 frames in doing so. The button's
    /// rectangle is read after the first 40, so the press goes to where the button is by then. The
    /// closing check makes a missed press fail here, not as a timeout later in the test.
    /// </summary>
    private static void PressFight(LegacyScene scene)
    {
        var button = scene.Game.Scene.FindObject("Fight")!.GetComponent<Button>()!;
        scene.Game.Step(40);
        scene.Game.Pointer.Press(button.ScreenRect.Center);
        scene.Game.Step();
        scene.Game.Pointer.Release();
        scene.Game.Step();
        Assert.True(scene.Game.Find<CharacterFightController>().IsFighting);
    }
}
