/*
 * Plays fights in a headless scene and measures what comes of them, as pixels on the screen or as
 * objects still active in the world. A case saves a level and squad, loads the scene, usually
 * starts the fight through the fixture's flow, and steps the game to the moment it judges. The
 * level and fighters must be set before loading, and nothing moves until the game is stepped.
 * World points are projected through the main camera and held against the window and the lower
 * edge of the health bars, with screen Y growing upwards.
 */
using System.Numerics;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

/// <summary>What the player sees of a fight: the framing, the bars and amounts over the crowd, the board after it.</summary>
public sealed class FightViewTests
{
    /// <summary>
    /// Counted from zero, as it is saved under LevelIndex: 11 is the twelfth level.
    /// </summary>
    private const int LastLevel = 11;

    /// <summary>
    /// The last number is the least average height in pixels, so one distant fighter may be smaller
    /// as long as the crowd as a whole is readable.
    /// </summary>
    [Theory]
    [InlineData(false, 1280, 720, 65f)]
    [InlineData(false, 960, 720, 70f)]
    [InlineData(false, 1680, 720, 60f)]
    [InlineData(true, 540, 960, 45f)]
    [InlineData(true, 720, 1280, 60f)]
    public void Both_sides_and_their_bars_stand_clear_of_the_interface_and_large_enough_to_read(bool portrait, int width, int height, float minFighterPixels)
    {
        using var fixture = FullBoard(portrait, width, height, level: LastLevel);
        fixture.Flow.StartGame();
        fixture.Game.StepSeconds(1.5f);

        var camera = Camera.MainOf(fixture.Scene)!;
        var hud = TopBand(fixture);
        var fighters = fixture.Fight.Allies.Concat(fixture.Fight.Enemies).Where(f => !f.IsDead).ToList();
        // The board holds twelve fighters, so more than twelve alive means enemies are in the list
        // too and the checks below cover both sides.
        Expect.Greater(fighters.Count, 12);
        var heights = new List<float>();
        foreach (var fighter in fighters)
        {
            var feet = camera.WorldToScreenPoint(fighter.Transform.Position);
            // A point 1.9 above the feet stands for the top of the bar; testing it with the feet
            // keeps the whole figure in view, not just its base.
            var barTop = camera.WorldToScreenPoint(fighter.Transform.Position + new Vector3(0f, 1.9f, 0f));
            foreach (var p in new[] { feet, barTop })
            {
                // The upper limit is left to the next check, because the interface's band ends the
                // free space before the window's edge does.
                Assert.True(p.X >= 0f && p.X <= width && p.Y >= 0f, $"{fighter.Name} at {p} is off the {width}×{height} screen");
                Assert.True(p.Y <= hud, $"{fighter.Name} at {p} is under the interface, whose band starts at {hud}");
            }

            // Measured as the projected distance from the feet to a point 1.2 above them, so it
            // shrinks as the camera moves away or looks down more steeply.
            heights.Add(camera.WorldToScreenPoint(fighter.Transform.Position + new Vector3(0f, 1.2f, 0f)).Y - feet.Y);
        }

        Assert.True(heights.Average() >= minFighterPixels, $"fighters stand {heights.Average():F0} px tall");
    }

    [Fact]
    public void A_window_turned_wide_in_the_middle_of_a_fight_frames_it_again()
    {
        using var fixture = FullBoard(portrait: false, 1280, 720, level: LastLevel);
        fixture.Flow.StartGame();
        fixture.Game.StepSeconds(1.5f);
        // The fight is already framed for 1280 when the width grows to 1680 at the same height, so
        // a framing worked out only at the start would not answer to the new shape.
        fixture.Game.Host.Screen.Resize(1680, 720);
        fixture.Game.StepSeconds(0.2f);

        var camera = Camera.MainOf(fixture.Scene)!;
        foreach (var fighter in fixture.Fight.Allies.Concat(fixture.Fight.Enemies).Where(f => !f.IsDead))
        {
            var p = camera.WorldToScreenPoint(fighter.Transform.Position);
            // The band is measured after the resize, since the bars may be laid out differently in
            // the new window.
            Assert.True(p.X >= 0f && p.X <= 1680f && p.Y >= 0f && p.Y <= TopBand(fixture), $"{fighter.Name} at {p}");
        }
    }

    [Fact]
    public void Amounts_paid_at_one_place_in_one_moment_show_apart_and_each_reads_dollar_amount()
    {
        using var fixture = FullBoard(portrait: false, 1280, 720, level: 0);
        var camera = Camera.MainOf(fixture.Scene)!;
        // The fight is not started here: the enemies already stand on the field once the scene is
        // loaded.
        var enemy = fixture.Scene.FindObjectsOfType<NewSingleCharacter>().First(f => f.IsEnemy && f.SceneObject.ActiveInHierarchy);
        // No step runs between the three calls, so the amounts share both their place and their
        // moment, the case in which they would cover each other.
        for (var i = 0; i < 3; i++)
        {
            MoneyEffectManager.Instance!.MakeMoneyEffect(enemy.Transform.Position + new Vector3(0f, 0.25f, 0f), 12);
        }

        fixture.Game.Step(6);
        var shown = fixture.Scene.FindObjectsOfType<WorldText>().Where(t => t.IsShownBy(camera) && t.GetComponentInParent<SingleMoneyEffect>() is not null).ToList();
        Assert.Equal(3, shown.Count);
        Assert.All(shown, t => Assert.Equal("$ 12", t.Text));
        // Starting b after a compares each pair once: 0 with 1, 0 with 2, 1 with 2.
        for (var a = 0; a < shown.Count; a++)
        {
            for (var b = a + 1; b < shown.Count; b++)
            {
                var pa = camera.WorldToScreenPoint(shown[a].Transform.Position);
                var pb = camera.WorldToScreenPoint(shown[b].Transform.Position);
                // The height of a text line in pixels, found by projecting a point one text size
                // along the camera's up. The limits follow from it: at 20 px a line, two amounts
                // must be 19 px apart vertically or 40 px horizontally.
                var line = camera.WorldToScreenPoint(shown[a].Transform.Position + (camera.Transform.Up * shown[a].Size)).Y - pa.Y;

                // Apart by a line's height up the screen, or by more than a short amount's width across it.
                Assert.True(MathF.Abs(pa.Y - pb.Y) >= line * 0.95f || MathF.Abs(pa.X - pb.X) >= line * 2f, $"{pa} and {pb} overlap ({line:F0} px a line)");
            }
        }
    }

    [Fact]
    public void A_fighter_wears_its_bar_once_it_is_hurt()
    {
        using var fixture = FullBoard(portrait: false, 1280, 720, level: LastLevel);
        fixture.Flow.StartGame();
        fixture.Game.Step(2);
        var fighters = fixture.Fight.Allies.Concat(fixture.Fight.Enemies).ToList();
        Assert.All(fighters, f => Assert.False(BarShows(f)));

        // Health is noted per fighter before the first blow, as the measure of who is hurt later.
        var full = fighters.ToDictionary(f => f, f => f.Health);
        fixture.Game.StepUntil(() => fighters.Any(f => !f.IsDead && f.Health < full[f]), maxSeconds: 20f);
        // One more step gives the bar time to follow the change in health that ended the wait.
        fixture.Game.Step(1);
        foreach (var fighter in fighters.Where(f => !f.IsDead))
        {
            // Comparing the two booleans checks both directions: a hurt fighter without a bar
            // fails, and so does an unhurt one with a bar.
            Assert.Equal(fighter.Health < full[fighter], BarShows(fighter));
        }
    }

    [Fact]
    public void The_fallen_do_not_stay_on_the_board()
    {
        // A row of weak ranged fighters the last level's enemies walk up to and throw back onto the board.
        var store = new MemoryStore();
        store.SetInt(SaveFormat.LevelIndex, LastLevel);
        using var fixture = new GameSceneFixture(store, skipTutorial: true);
        for (var place = 8; place < 12; place++)
        {
            fixture.WithFighter(place, 0, true);
        }

        fixture.Load();
        var places = Enumerable.Range(0, 12).Select(i => fixture.Place(i).Transform.Position).ToList();
        // The board's area on the ground, from the outermost place centres widened by 0.6 on each
        // side: a largest X of 2 gives an edge at 2.6. The vector's Y holds the world's Z.
        var min = new Vector2(places.Min(p => p.X), places.Min(p => p.Z)) - new Vector2(0.6f);
        var max = new Vector2(places.Max(p => p.X), places.Max(p => p.Z)) + new Vector2(0.6f);
        fixture.Flow.StartGame();
        fixture.Game.StepUntil(() => !fixture.Fight.IsFighting, maxSeconds: 60f);
        fixture.Game.StepSeconds(5f);

        Assert.All(fixture.Fight.Allies, f => Assert.True(f.IsDead));
        foreach (var fallen in fixture.Fight.Allies)
        {
            var body = fallen.Hips!;
            var onBoard = body.Position.X >= min.X && body.Position.X <= max.X && body.Position.Z >= min.Y && body.Position.Z <= max.Y;
            // Only a body that is both inside the area and still active fails; one thrown clear of
            // the board may remain visible.
            Assert.False(onBoard && body.SceneObject.ActiveInHierarchy, $"{fallen.Name} lies on the board at {body.Position}");
        }
    }

    /// <summary>
    /// A body that comes to rest across the board's wooden frame, its hips just past it (a grunt thrown onto the
    /// board's corner, close to the camera), is put away like one on the tiles; one lying on the field stays.
    /// </summary>
    [Fact]
    public void A_body_at_rest_across_the_boards_frame_is_put_away_and_one_on_the_field_stays()
    {
        // A level of five enemies: two have fallen while the fight goes on.
        var store = new MemoryStore();
        store.SetInt(SaveFormat.LevelIndex, 6);
        using var fixture = new GameSceneFixture(store, skipTutorial: true).WithFighter(4, 4, false).WithFighter(5, 4, true).Load();
        fixture.Flow.StartGame();
        fixture.Game.StepUntil(() => fixture.Fight.Enemies.Count(e => e.IsDead) >= 2, maxSeconds: 60f);
        // Guards the case itself: the bodies must be put away during the fight, not by whatever
        // follows its end.
        Assert.True(fixture.Fight.IsFighting);
        var places = Enumerable.Range(0, 12).Select(i => fixture.Place(i).Transform.Position).ToList();
        // From the centre of the place with the lowest X and Z, outwards on both axes by the
        // frame's reach and 0.1 more, so the hips lie just outside while the body can still cross
        // the frame.
        var corner = new Vector3(places.Min(p => p.X), places[0].Y, places.Min(p => p.Z)) - new Vector3(BoardLayout.FrameReach + 0.1f, 0f, BoardLayout.FrameReach + 0.1f);
        var dead = fixture.Fight.Enemies.Where(e => e.IsDead).Take(2).ToArray();
        Lay(dead[0], corner);
        Lay(dead[1], corner - new Vector3(4f, 0f, 4f));
        fixture.Game.StepSeconds(8f);

        Assert.False(dead[0].Hips!.SceneObject.ActiveInHierarchy, $"{dead[0].Name} still lies across the board's frame at {dead[0].Hips!.Position}");
        Assert.True(dead[1].Hips!.SceneObject.ActiveInHierarchy, $"{dead[1].Name} on the field was put away");
    }

    /// <summary>Puts a fallen body down at a point, every bone moved alike, come to rest there.</summary>
    private static void Lay(NewSingleCharacter fallen, Vector3 at)
    {
        var ragdoll = fallen.GetComponent<Ragdoll>()!;
        // Simulation is switched off first, so that physics does not move the bones once they are
        // placed.
        ragdoll.SetSimulated(false);
        // Worked out once, before any bone moves: the same shift for all keeps the body's pose and
        // brings the hips 0.15 above the point.
        var offset = at + new Vector3(0f, 0.15f, 0f) - fallen.Hips!.Position;
        foreach (var bone in ragdoll.Bodies)
        {
            bone.Teleport(bone.Position + offset, bone.Rotation);
        }
    }

    [Fact]
    public void The_coins_of_a_won_fight_fly_into_the_money_counter()
    {
        var store = new MemoryStore();
        using var fixture = new GameSceneFixture(store, skipTutorial: true).WithFighter(4, 4, false).WithFighter(5, 4, false).Load();
        var counter = fixture.Game.Find<UIController>().MoneyAmountInGame.Transform.Parent!.SceneObject.GetComponent<LayoutRect>()!.ScreenRect;
        // Inactive objects are included because the coins are collected before any of them flies.
        var coins = fixture.Scene.FindObject("CoinFlight")!.GetComponentsInChildren<LayoutRect>(includeInactive: true).Where(r => r.Name == "FlyingCoin").ToList();
        Assert.NotEmpty(coins);
        fixture.Flow.StartGame();
        fixture.Game.StepUntil(() => !fixture.Fight.IsFighting, maxSeconds: 30f);

        var last = new Dictionary<LayoutRect, Vector2>();
        var seen = 0;
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            fixture.Game.Step();
            foreach (var coin in coins.Where(c => c.IsActiveAndEnabled))
            {
                // Overwritten at every step the coin is active, so what remains is its position
                // just before it vanished.
                last[coin] = coin.ScreenRect.Center;
                seen++;
            }
        }

        Assert.True(seen > 0, "no coin flew");
        Assert.All(coins, c => Assert.False(c.IsActiveAndEnabled));
        // The dictionary has one entry per coin seen, so equal counts mean that every coin flew.
        Assert.Equal(coins.Count, last.Count);
        // The counter's rectangle grown by 40 px on every side, since a coin's last recorded
        // position is from the step before it disappears.
        var reach = new Rect(counter.X - 40f, counter.Y - 40f, counter.Width + 80f, counter.Height + 80f);
        Assert.All(last.Values, p => Assert.True(reach.Contains(p), $"a coin vanished at {p}, away from the counter at {counter}"));
    }

    /// <summary>
    /// Places 0 to 7 get melee fighters and 8 to 11 ranged ones, all of level 3. The caller owns
    /// the loaded fixture and must dispose of it.
    /// </summary>
    private static GameSceneFixture FullBoard(bool portrait, int width, int height, int level)
    {
        var store = new MemoryStore();
        store.SetInt(SaveFormat.LevelIndex, level);
        var fixture = new GameSceneFixture(store, skipTutorial: true, width, height);
        for (var place = 0; place < 12; place++)
        {
            fixture.WithFighter(place, 3, place >= 8);
        }

        return fixture.Load(portrait);
    }

    /// <summary>The lowest edge of the two sides' health bars at the top of the fight screen: nothing of the fight may stand above it.</summary>
    private static float TopBand(GameSceneFixture fixture)
    {
        var height = fixture.Game.Host.Screen.Height;
        var screens = fixture.Game.Find<UIController>();
        // Bars centred in the lower half of the window are ignored. With bottoms at 660 and 655
        // the result is 655; with no bar left it is the window's height, so only the window's edge
        // limits the fight.
        return new[] { screens.AllyHealthSlider, screens.EnemyHealthSlider }
            .Select(bar => bar.Layout!.ScreenRect)
            .Where(r => r.Center.Y > height * 0.5f)
            .Select(r => r.Bottom)
            .DefaultIfEmpty(height)
            .Min();
    }

    /// <summary>
    /// Inactive canvases are searched too but do not count: a bar shows only if a world-space
    /// canvas is enabled and has a root.
    /// </summary>
    private static bool BarShows(NewSingleCharacter fighter) =>
        fighter.GetComponentsInChildren<Canvas>(includeInactive: true).Any(c => c.Space == CanvasSpace.World && c.IsActiveAndEnabled && c.TryGetRoot(out _, out _));
}
