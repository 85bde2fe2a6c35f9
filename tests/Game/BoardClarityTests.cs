/*
 * Plays the board in a real scene through GameSceneFixture and checks what the player can read
 * from it before a fight: level badges, twin outlines and the two power labels. Each test places
 * fighters and save values first, then loads, then drives the pointer or presses buttons, because
 * the board has to be set up when the scene starts. The game moves on by stepping, so checks that
 * follow input come after the steps that let it take effect. The small helpers at the end read the
 * state of a badge, an outline and the power labels from scene objects, and the tests compare
 * those readings with expected values.
 */
using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;
using MergeSquad.Tests.Interface.Layout;

namespace MergeSquad.Tests.Game;

/// <summary>What the board tells a player before the fight: levels, twins, and the two sides' power.</summary>
public sealed class BoardClarityTests
{
    [Fact]
    public void Every_board_fighter_wears_its_level_until_the_fight_and_a_merged_one_the_next()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true)
            .WithFighter(0, 0, false).WithFighter(1, 0, false).WithFighter(2, 3, true).Load();

        // Levels count from 0 in the code and from 1 on the badge, so the fighter set up with
        // level 0 shows "1" and the one with level 3 shows "4".
        Assert.Equal(("1", true), Badge(fixture.FighterOn(1)!));
        Assert.Equal(("4", true), Badge(fixture.FighterOn(2)!));

        // Both fighters are melee of level 0, so the drop merges them on place 1 into level 1,
        // which the badge writes as "2".
        fixture.Drag(0, 1);
        Assert.Equal(("2", true), Badge(fixture.FighterOn(1)!));

        fixture.Press(fixture.Button("Fight"));
        fixture.Game.Step(2);
        // Hidden means an alpha of zero here: the badge object has to stay on the fighter during
        // the fight, or the helper would fail on a missing child.
        Assert.False(Badge(fixture.FighterOn(1)!).Shown);
        Assert.False(Badge(fixture.FighterOn(2)!).Shown);
    }

    /// <summary>
    /// On a full board each badge, as drawn (its plate, not only its centre), lies on no other fighter's figure,
    /// touches no other badge, and is nearer on screen to its own fighter's feet than to anyone else's; a lifted
    /// fighter's badge goes while it hangs over the others.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(540, 960, true)]
    [InlineData(1680, 720, false)]
    public void On_a_full_board_every_badge_reads_as_its_own_fighters(int width, int height, bool portrait)
    {
        const int places = BoardLayout.Columns * BoardLayout.Rows;
        using var fixture = new GameSceneFixture(skipTutorial: true, width: width, height: height);
        for (var i = 0; i < places; i++)
        {
            // Levels run 0 to 5 and repeat, which keeps each badge to one digit; the plate width
            // below measures just the first character.
            fixture.WithFighter(i, i % 6, ranged: (i % 3) == 1);
        }

        fixture.Load(portrait);
        var camera = Camera.MainOf(fixture.Scene)!;
        // The array keeps each fighter under its starting place, so index 5 still means the same
        // fighter after it is lifted at the end.
        var fighters = Enumerable.Range(0, places).Select(i => fixture.FighterOn(i)!).ToArray();
        var badges = fighters.Select(f => f.Transform.Find("LevelBadge")!.SceneObject.GetComponent<WorldText>()!).ToArray();
        var wrong = new List<string>();
        for (var i = 0; i < places; i++)
        {
            var at = badges[i].Transform.Position;
            var centre = fixture.ScreenPointOf(at);
            // Projects points half the text size above and below the centre and takes their
            // distance in pixels. It is measured per badge because perspective draws farther ones
            // smaller, and made absolute so the direction of the screen's Y axis does not matter.
            var tall = MathF.Abs(fixture.ScreenPointOf(at + new Vector3(0f, badges[i].Size * 0.5f, 0f)).Y - fixture.ScreenPointOf(at - new Vector3(0f, badges[i].Size * 0.5f, 0f)).Y);

            // The plate as the window draws it: the kind's icon and the digit side by side, padded round.
            var digit = LayoutFont.Metrics.Advance(badges[i].Text[0]) * tall;
            // Half the plate's width and height, both scaled by the digit height. With tall = 20
            // and a digit 10 wide, the plate is 1.74 × 20 + 10 = 44.8 by 24.8, so half is (22.4,
            // 12.4). These factors must follow the drawn plate, and the notice test below repeats
            // them.
            var half = new Vector2(((0.95f + 0.15f + 0.64f) * tall) + digit, 1.24f * tall) * 0.5f;
            // Samples seven points of the plate, as factors of its half size: the centre, the four
            // corners and the middles of the left and right edges.
            foreach (var corner in (ReadOnlySpan<Vector2>)[Vector2.Zero, new(-1f, -1f), new(1f, -1f), new(-1f, 1f), new(1f, 1f), new(-1f, 0f), new(1f, 0f)])
            {
                var ray = camera.ScreenPointToRay(centre + (corner * half));
                for (var j = 0; j < places; j++)
                {
                    // Any hit on another fighter's figure counts, with no comparison of depth, so
                    // a badge may lie neither before nor behind someone else.
                    if (j != i && fighters[j].FigureHitBy(ray, out _))
                    {
                        wrong.Add($"badge of place {i} on the figure of place {j}");
                    }
                }
            }

            for (var j = 0; j < places; j++)
            {
                if (j == i)
                {
                    continue;
                }

                var other = fixture.ScreenPointOf(badges[j].Transform.Position);
                // Two plates touch when their centres are closer than one full plate on both axes:
                // with the half size (22.4, 12.4), a gap of 40 across and 20 down counts. Badge
                // i's size is used for both, and j > i reports a pair once.
                if (MathF.Abs(other.X - centre.X) < half.X * 2f && MathF.Abs(other.Y - centre.Y) < half.Y * 2f && j > i)
                {
                    wrong.Add($"badges of places {i} and {j} touch");
                }

                if (Vector2.Distance(centre, fixture.PlacePoint(j)) < Vector2.Distance(centre, fixture.PlacePoint(i)))
                {
                    wrong.Add($"badge of place {i} nearer to the feet of place {j}");
                }
            }
        }

        // Failures are collected so one run names them all; several sample points can hit the same
        // figure, hence Distinct.
        Assert.True(wrong.Count == 0, string.Join(", ", wrong.Distinct()));

        fixture.PickUp(5);
        Assert.False(Badge(fighters[5]).Shown);
        Assert.True(Badge(fighters[4]).Shown);
        fixture.Game.Pointer.Release();
        fixture.Game.Step(2);
        Assert.True(Badge(fighters[5]).Shown);
    }

    /// <summary>The board's notice (here: the board is full) lies on none of the badges, which is what it speaks about.</summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(800, 600, false)]
    [InlineData(2560, 720, false)]
    [InlineData(540, 960, true)]
    public void The_boards_notice_leaves_every_badge_in_view(int width, int height, bool portrait)
    {
        const int places = BoardLayout.Columns * BoardLayout.Rows;
        using var fixture = new GameSceneFixture(skipTutorial: true, width: width, height: height);
        for (var i = 0; i < places; i++)
        {
            fixture.WithFighter(i, i % 6, ranged: (i % 3) == 1);
        }

        fixture.Load(portrait);
        // Money is added so that the purchase runs into the full board, which is what raises the
        // notice.
        fixture.Wallet.AddMoney(1000);
        fixture.Press(fixture.Button("BuyMelee"));
        var notice = fixture.Game.Find<FullBoardNotice>();
        // Guards the loop below: without a notice on show, finding no overlap would prove nothing.
        Assert.NotEqual(string.Empty, notice.Shown);
        var strip = notice.Strip!.GetComponent<LayoutRect>()!.ScreenRect;
        foreach (var fighter in Enumerable.Range(0, places).Select(i => fixture.FighterOn(i)!))
        {
            var badge = fighter.Transform.Find("LevelBadge")!.SceneObject.GetComponent<WorldText>()!;
            var at = badge.Transform.Position;
            var centre = fixture.ScreenPointOf(at);
            var tall = MathF.Abs(fixture.ScreenPointOf(at + new Vector3(0f, badge.Size * 0.5f, 0f)).Y - fixture.ScreenPointOf(at - new Vector3(0f, badge.Size * 0.5f, 0f)).Y);
            var half = new Vector2(((0.95f + 0.15f + 0.64f) * tall) + (LayoutFont.Metrics.Advance(badge.Text[0]) * tall), 1.24f * tall) * 0.5f;
            // The rectangle starts at a corner and takes full sizes, so the half size is
            // subtracted from the centre and then doubled.
            var plate = new Rect(centre.X - half.X, centre.Y - half.Y, half.X * 2f, half.Y * 2f);
            Assert.False(LayoutCheck.Intersects(plate, strip), $"the notice {LayoutCheck.Describe(strip)} lies on the badge of '{fighter.Name}' {LayoutCheck.Describe(plate)}");
        }
    }

    [Fact]
    public void Lifting_a_fighter_lights_up_only_its_twins_and_letting_go_puts_the_lights_out()
    {
        // Place 0 is lifted; 1 and 3 are its twins; 2 is of the other kind, 4 of another level.
        using var fixture = new GameSceneFixture(skipTutorial: true)
            .WithFighter(0, 1, false).WithFighter(1, 1, false).WithFighter(2, 1, true)
            .WithFighter(3, 1, false).WithFighter(4, 2, false).Load();
        var lifted = fixture.PickUp(0);
        fixture.Game.Step();
        // Both colours are kept from this first lift, to be compared after the roles of lifted
        // fighter and twin are swapped.
        var liftedColour = Outline(lifted).OutlineColor;

        Assert.True(Outline(fixture.FighterOn(1)!).Enabled);
        Assert.True(Outline(fixture.FighterOn(3)!).Enabled);
        Assert.False(Outline(fixture.FighterOn(2)!).Enabled);
        Assert.False(Outline(fixture.FighterOn(4)!).Enabled);
        var twinColour = Outline(fixture.FighterOn(1)!).OutlineColor;
        Assert.NotEqual(liftedColour, twinColour);

        // Dropped back on its own place: no light stays on, and a twin lifted later wears the lifted colour.
        fixture.Game.Pointer.Release();
        fixture.Game.Step(2);
        Assert.All(new[] { 0, 1, 2, 3, 4 }, p => Assert.False(Outline(fixture.FighterOn(p)!).Enabled));
        var twin = fixture.PickUp(3);
        Assert.True(Outline(twin).Enabled);
        Assert.Equal(liftedColour, Outline(twin).OutlineColor);
        Assert.Equal(twinColour, Outline(fixture.FighterOn(0)!).OutlineColor);
        // Place 3 merges into its twin on place 1, giving level 1 + 1 = 2. That leaves the fighter
        // on place 0 without a lifted twin, so its light must go out.
        fixture.DragTo(1);
        fixture.Game.Pointer.Release();
        fixture.Game.Step(3);
        Assert.Equal(2, fixture.FighterOn(1)!.GirlLevel);
        Assert.False(Outline(fixture.FighterOn(0)!).Enabled);
    }

    // With the shipped weights a fighter is worth health × 0.1 + damage per second:
    // melee 0 = 10 + 20 = 30, melee 1 = 21 + 42 = 63, ranged 0 = 7 + 16 / 1.2 = 20.3, melee 5 = 405 + 820 / 0.85 = 1369.7;
    // a grunt 0 = 8 + 12 / 1.1 = 18.9, grunt 1 = 17 + 26 / 1.1 = 40.6, shaman 0 = 6 + 10 / 1.3 = 7.7.
    [Theory]
    [InlineData(0, new int[0], 0, 38)]
    [InlineData(0, new[] { 0 }, 30, 38)]
    [InlineData(2, new[] { 1, 100 }, 83, 73)]
    [InlineData(0, new[] { 5, 5 }, 2739, 38)]
    public void The_power_figures_sum_each_sides_fighters(int levelIndex, int[] board, int squad, int enemies)
    {
        var fixture = new GameSceneFixture(skipTutorial: true);
        fixture.Store.SetInt(SaveFormat.LevelIndex, levelIndex);

        // A value of 100 or more is a ranged fighter of that level less 100.
        for (var i = 0; i < board.Length; i++)
        {
            // For { 1, 100 } this places a melee of level 1 and a ranged of level 0: 63 + 20.3 =
            // 83.3, shown as 83.
            fixture.WithFighter(i, board[i] % 100, board[i] >= 100);
        }

        using var _ = fixture.Load();
        // Rounding comes after the sum: two melee of level 5 make 2 × 1369.7 = 2739.4, shown as
        // 2739, where rounding each first would give 2740.
        Assert.Equal((squad.ToString(), enemies.ToString()), Figures(fixture));
        var squadLabel = fixture.Scene.FindObject("SquadPower")!.GetComponent<TextLabel>()!;
        // Comparing two booleans checks both directions: the ahead colour must appear when the
        // squad is level or better, and must be absent otherwise.
        Assert.Equal(squad >= enemies, squadLabel.Color == fixture.Game.Find<SquadPowerDisplay>().AheadColor);
    }

    /// <summary>
    /// On a boss level the figures are weighed for a fight against one enemy: green only for a squad that then
    /// wins. Each losing squad here showed green under the plain sum (298 against 297, 499 against 466, 857
    /// against 734); the winners are the tuning player's squads of those levels.
    /// </summary>
    [Theory]
    [InlineData(5, "m3", false)]
    [InlineData(5, "m3 r2 r1 m1", true)]
    [InlineData(10, "m3 r3", false)]
    [InlineData(10, "m3 r3 m1 m2 r1 m0", true)]
    [InlineData(20, "m2 r2 m4", false)]
    [InlineData(20, "m4 r3 m3 r1 r2 m1", true)]
    public void Against_a_boss_the_squads_figure_is_green_only_for_a_squad_that_wins(int level, string squad, bool wins)
    {
        var fixture = new GameSceneFixture(skipTutorial: true);
        fixture.Store.SetInt(SaveFormat.AbsoluteLevel, level - 1);
        // Saved levels count from 0, and this index wraps round the list of levels while the
        // absolute level keeps growing.
        fixture.Store.SetInt(SaveFormat.LevelIndex, (level - 1) % GameContent.Default.Balance.Levels.Length);
        var place = 0;
        foreach (var fighter in squad.Split(' '))
        {
            // Each token is a kind letter and a single level digit, so "r2" is a ranged fighter of
            // level 2; places fill from 0 in the order written.
            fixture.WithFighter(place++, fighter[1] - '0', ranged: fighter[0] == 'r');
        }

        using var _ = fixture.Load();
        // Makes sure the case really meets a boss, since the expected colours hold for that kind
        // of fight.
        Assert.NotNull(fixture.Game.Find<LongGameController>().Boss);
        var (ours, theirs) = Figures(fixture);
        var green = fixture.Scene.FindObject("SquadPower")!.GetComponent<TextLabel>()!.Color == fixture.Game.Find<SquadPowerDisplay>().AheadColor;
        Assert.True(green == wins, $"{squad} at level {level}: {ours} against {theirs}, {(green ? "green" : "not green")}");

        bool? won = null;
        // Subscribed before the fight starts so the result cannot be missed; null means the fight
        // has not ended, and would fail the final comparison.
        fixture.Flow.FightEnded += w => won = w;
        fixture.Press(fixture.Button("Fight"));
        fixture.Game.StepUntil(() => won is not null, maxSeconds: 120f);
        Assert.Equal(wins, won);
    }

    [Fact]
    public void The_squads_power_follows_a_purchase_a_merge_and_a_lifted_fighter()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(0, 0, false).Load();
        fixture.Wallet.AddMoney(100);
        fixture.Press(fixture.Button("BuyMelee"));
        fixture.Game.Step(2);
        // The bought melee of level 0 joins the one already there: 30 + 30 = 60.
        Assert.Equal("60", Figures(fixture).Squad);

        fixture.PickUp(1);
        // A fighter held in the air still counts towards its squad.
        Assert.Equal("60", Figures(fixture).Squad);
        fixture.DragTo(0);
        fixture.Game.Pointer.Release();
        fixture.Game.Step(3);
        // The merge replaces two fighters worth 30 each with one of level 1 worth 63, so the
        // figure rises by 3.
        Assert.Equal("63", Figures(fixture).Squad);
    }

    private static (string Squad, string Enemies) Figures(GameSceneFixture fixture) =>
        (fixture.Scene.FindObject("SquadPower")!.GetComponent<TextLabel>()!.Text,
         fixture.Scene.FindObject("EnemyPower")!.GetComponent<TextLabel>()!.Text);

    /// <summary>
    /// Returns the badge's text together with its visibility, as the text alone would not tell
    /// whether the player can see it.
    /// </summary>
    private static (string Text, bool Shown) Badge(SingleDragableCharacter fighter)
    {
        var text = fighter.Transform.Find("LevelBadge")!.SceneObject.GetComponent<WorldText>()!;
        return (text.Text, text.Alpha > 0f);
    }

    private static OutlineHighlight Outline(SingleDragableCharacter fighter) => fighter.GetComponent<OutlineHighlight>()!;
}
