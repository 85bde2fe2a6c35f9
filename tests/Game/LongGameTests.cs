/*
 * Checks the game beyond its first run through the levels: stronger enemies on each pass, a boss
 * on every fifth level, and the captions and health bars that go with them. The absolute level
 * drives all of it: divided by the number of levels it gives the pass, and the remainder gives the
 * level object. AtLevel saves both numbers so that they agree and then loads a scene there.
 * Expected health and damage are worked out again from the balance data, so the tests follow
 * changes to the tables. The broken-balance cases go through Balance.Load alone and need no scene.
 */
using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

public sealed class LongGameTests
{
    private static Balance Data => GameContent.Default.Balance;

    private static int LevelCount => Data.Levels.Length;

    /// <summary>
    /// Opens the game at a zero-based absolute level with one level-3 melee fighter. The language
    /// has to be set before Load so that the captions are in it from the start. The caller owns the
    /// returned fixture and must dispose it.
    /// </summary>
    private static GameSceneFixture AtLevel(int absolute, string language = "en")
    {
        var store = new MemoryStore();
        store.SetInt(SaveFormat.AbsoluteLevel, absolute);
        // The level object must match the absolute level: with n levels, absolute level n is
        // object 0 again, one pass on.
        store.SetInt(SaveFormat.LevelIndex, absolute % LevelCount);
        var fixture = new GameSceneFixture(store, skipTutorial: true);
        fixture.Game.Host.Localization.SetLanguage(language);
        return fixture.WithFighter(0, 3, false).Load();
    }

    private static List<NewSingleCharacter> ActiveEnemies(GameSceneFixture fixture) =>
        [.. fixture.Scene.FindObjectsWithTag("EnemyCharacter").Select(o => o.GetComponent<NewSingleCharacter>()!)];

    [Theory]
    [InlineData(0, 0)] // level 1
    [InlineData(0, -1)] // the last level object, still the first pass
    [InlineData(1, 0)] // the second pass begins with the first level object again
    [InlineData(3, 2)]
    public void Each_pass_through_the_levels_multiplies_the_enemies_health_and_damage(int pass, int index)
    {
        // A negative index counts back from the end of the pass, so -1 means the last level
        // whatever their number is.
        var absolute = (pass * LevelCount) + (index < 0 ? LevelCount + index : index);
        using var fixture = AtLevel(absolute);
        var placements = Data.Levels[absolute % LevelCount].Enemies;
        var enemies = ActiveEnemies(fixture);

        Assert.Equal(placements.Length, enemies.Count);
        // The first pass has number 0, and any factor to the power 0 is 1, so its enemies keep the
        // health and damage of the table.
        var healthFactor = Math.Pow(Data.Passes.HealthFactor, pass);
        var damageFactor = Math.Pow(Data.Passes.DamageFactor, pass);
        var expectedHealth = placements.Sum(p => Data.Enemies[p.Kind][p.Level].Health * healthFactor);
        var expectedDamage = placements.Sum(p => Data.Enemies[p.Kind][p.Level].Damage * damageFactor);
        // The game holds health as a float and the expected sum is a double, so the totals may
        // differ by up to 0.5.
        Assert.Equal(expectedHealth, enemies.Sum(e => (double)e.Health), 0.5);
        Assert.Equal(expectedDamage, enemies.Sum(e => (double)e.DamageAmount), 0.5);

        // Each enemy's own bar starts full at its multiplied health.
        foreach (var enemy in enemies)
        {
            var bar = enemy.GetComponentInChildren<Slider>(includeInactive: true)!;
            Assert.Equal(enemy.Health, bar.MaxValue);
        }

        // The caption beside the level number shows the pass from the second on.
        var round = fixture.Scene.FindObject("RoundCaption")!;
        Assert.Equal(pass > 0, round.ActiveInHierarchy);
        if (pass > 0)
        {
            Assert.Equal($"Round {pass + 1}", round.GetComponentInChildren<TextLabel>()!.Text);
        }

        // None of these cases is a fifth level, so the boss bar must stay hidden on each pass.
        Assert.False(fixture.Scene.FindObject("BossBar")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(4, 0)] // level 5
    [InlineData(9, 1)] // level 10
    [InlineData(14, 2)] // level 15, in the second pass
    [InlineData(59, 11)] // level 60, in the fifth pass
    [InlineData(64, 0)] // level 65: the bosses come round again, a pass stronger than the first time
    public void Every_fifth_level_a_crowned_larger_boss_stands_alone_with_its_own_health_bar(int absolute, int bossIndex)
    {
        using var fixture = AtLevel(absolute);
        // Bosses follow their order list, one step for every five levels: absolute level 59 is the
        // twelfth boss, index 11, and level 64 wraps round to index 0.
        var definition = Data.Bosses.Order[bossIndex];
        var template = Data.Enemies[definition.Kind][definition.Level];
        var pass = absolute / LevelCount;

        var enemies = ActiveEnemies(fixture);
        var boss = Assert.Single(enemies);
        // Three numbers are multiplied: the enemy's own health from the table, the boss's
        // multiplier, and the pass factor to the power of the pass. Damage is built the same way.
        Assert.Equal(template.Health * definition.Health * Math.Pow(Data.Passes.HealthFactor, pass), boss.Health, 0.5);
        Assert.Equal(template.Damage * definition.Damage * Math.Pow(Data.Passes.DamageFactor, pass), boss.DamageAmount, 0.5);
        Assert.NotNull(boss.Transform.FindDeep("Crown"));
        var bossModel = boss.Transform.Find("Model")!.LocalScale.Y;
        var plainModel = GameContent.Default.Enemies[definition.Kind][definition.Level].Transform.Find("Model")!.LocalScale.Y;
        // The boss is measured against the ordinary model of the same kind and level, so a kind
        // that is large anyway does not pass as a boss.
        Assert.True(bossModel > plainModel * 1.3f, $"the boss is drawn {bossModel / plainModel:0.00} times as large");

        // Its own bar at the top of the screen comes with the fight, full, then follows the fight's blows.
        var panel = fixture.Scene.FindObject("BossBar")!;
        Assert.False(panel.ActiveInHierarchy);
        fixture.Press(fixture.Button("Fight"));
        Assert.True(panel.ActiveInHierarchy);
        var bar = panel.Transform.Find("Health")!.SceneObject.GetComponent<Slider>()!;
        Assert.Equal(boss.Health, bar.MaxValue);
        Assert.Equal(bar.MaxValue, bar.Value);
        Assert.Equal("Boss", panel.Transform.Find("Caption")!.SceneObject.GetComponent<TextLabel>()!.Text);

        // The wait also ends if the fight does, so the test moves on even if the boss was never
        // hit.
        fixture.Game.StepUntil(() => boss.Health < bar.MaxValue || !fixture.Fight.IsFighting, maxSeconds: 60f);
        // One more frame gives the bar time to take over the boss's new health before the two are
        // compared.
        fixture.Game.Step();
        Assert.Equal(boss.Health, bar.Value);
    }

    /// <summary>Before the fight the player sees the whole boss below the power row, and the board no smaller than it must be.</summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(540, 960, true)]
    [InlineData(2560, 720, false)]
    public void The_board_view_shows_the_whole_boss_below_its_bar(int width, int height, bool portrait)
    {
        var store = new MemoryStore();
        store.SetInt(SaveFormat.AbsoluteLevel, 9);
        store.SetInt(SaveFormat.LevelIndex, 9 % LevelCount);
        using var fixture = new GameSceneFixture(store, skipTutorial: true, width: width, height: height).WithFighter(0, 3, false).Load(portrait);
        // The view is given a moment to settle before anything is measured on the screen.
        fixture.Game.StepSeconds(1.5f);

        var boss = Assert.Single(ActiveEnemies(fixture));
        // The model's vertical scale stretches the standing height, so the top of a boss's head
        // lies higher than a plain fighter's.
        var drawnHeight = GameSceneBuilder.StandingHeight * boss.Transform.Find("Model")!.LocalScale.Y;
        var head = fixture.ScreenPointOf(boss.Transform.Position + new Vector3(0f, drawnHeight, 0f));
        var feet = fixture.ScreenPointOf(boss.Transform.Position);
        var power = fixture.Scene.FindObject("EnemyPower")!.Transform.Parent!.SceneObject.GetComponent<LayoutRect>()!.ScreenRect;
        // Screen heights grow upwards here, so the head is clear of the power row when it lies no
        // higher than the row's bottom edge.
        Assert.True(head.Y <= power.Bottom, $"{width}x{height}: the boss's head at {head.Y:0} px is under the power row (from {power.Bottom:0} px up)");
        Assert.InRange(feet.Y, 0f, height);
    }

    [Fact]
    public void The_pass_and_the_boss_are_named_in_the_language_shown()
    {
        foreach (var (language, round, boss) in new[] { ("ru", "Круг 2", "Босс"), ("tr", "Tur 2", "Patron") })
        {
            // Level 15: a boss in the second pass.
            using var fixture = AtLevel(14, language);
            Assert.Equal(round, fixture.Scene.FindObject("RoundCaption")!.GetComponentInChildren<TextLabel>()!.Text);
            Assert.Equal(boss, fixture.Scene.FindObject("BossBar")!.Transform.Find("Caption")!.SceneObject.GetComponent<TextLabel>()!.Text);
        }
    }

    [Fact]
    public void A_win_on_the_last_level_object_leads_into_the_next_pass()
    {
        var store = new MemoryStore();
        store.SetInt(SaveFormat.AbsoluteLevel, LevelCount - 1);
        store.SetInt(SaveFormat.LevelIndex, LevelCount - 1);
        using var fixture = new GameSceneFixture(store, skipTutorial: true);
        for (var place = 0; place < 12; place++)
        {
            // All twelve places are filled, eight melee and four ranged, so that the squad can
            // beat the last level.
            fixture.WithFighter(place, 5, ranged: place >= 8);
        }

        fixture.Load();
        // The health is added up before the fight, while the enemies are still unhurt; Continue
        // then replaces them with those of the next level.
        var firstPassHealth = ActiveEnemies(fixture).Sum(e => e.Health);
        fixture.Press(fixture.Button("Fight"));
        fixture.Game.StepUntil(() => !fixture.Fight.IsFighting, maxSeconds: 90f);
        var win = fixture.Scene.FindObject("WinScreen")!.GetComponent<AnimationController>()!;
        fixture.Game.StepUntil(() => PanelAnimationGraph.IsShown(win), maxSeconds: 10f);
        fixture.Press(fixture.Button("Continue"));
        fixture.Game.StepSeconds(0.6f);

        Assert.Equal(0, store.GetInt(SaveFormat.LevelIndex));
        Assert.True(fixture.Scene.FindObject("RoundCaption")!.ActiveInHierarchy);
        var secondPassHealth = ActiveEnemies(fixture).Sum(e => e.Health);
        var firstLevelHealth = Data.Levels[0].Enemies.Sum(p => Data.Enemies[p.Kind][p.Level].Health);
        // The new scene is the first level on pass 1, so its health is the table's sum times the
        // health factor once.
        Assert.Equal(firstLevelHealth * Data.Passes.HealthFactor, secondPassHealth, 0.5f);
        Expect.Greater(firstPassHealth, 0f);
    }

    /// <summary>
    /// Each case holds only the section under test, with one thing wrong in it: an unknown enemy
    /// kind, a missing order, a factor below 1, and a share above 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "bosses": { "every": 5, "order": [ { "kind": "ghost", "level": 0 } ] } }""", "bosses.order[0]: no enemy kind 'ghost'")]
    [InlineData("""{ "bosses": { "every": 5 } }""", "bosses need an order")]
    [InlineData("""{ "passes": { "healthFactor": 0.5 } }""", "passes: the factors must be 1 or more")]
    [InlineData("""{ "selling": { "share": 2 } }""", "selling.share must lie between 0 and 1")]
    public void A_broken_long_game_section_names_the_problem(string json, string expected)
    {
        // The random name keeps cases that run at the same time from writing to each other's file,
        // and the finally block removes it even when the check fails.
        var path = Path.Combine(Path.GetTempPath(), $"balance-{Guid.NewGuid():N}.json");
        try
        {
            File.WriteAllText(path, json);
            var e = Assert.Throws<InvalidDataException>(() => Balance.Load(path));
            // Only the part that names the problem is compared, so the message may have other text
            // around it.
            Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void An_endless_run_of_wins_keeps_the_enemies_finite()
    {
        // At this level the pass number is in the hundreds of millions or so, and any factor above
        // 1 raised to it would overflow a float to infinity. Infinite health would make an enemy
        // impossible to beat, so both values must stay finite.
        using var fixture = AtLevel(int.MaxValue - 1);
        Assert.All(ActiveEnemies(fixture), e => Assert.True(float.IsFinite(e.Health) && float.IsFinite(e.DamageAmount)));
    }
}
