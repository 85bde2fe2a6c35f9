/*
 * Runs the settings for reduced motion and interface size against the real scene and measures
 * their effects: panel scale, camera movement, time scale and the screen rectangles of controls.
 * Start registers the given WindowSettings before loading, and the in-memory kind is used where no
 * file is needed. Effects that last a few frames are sampled at each step and kept as an extreme,
 * because looking only at the end would miss them. For size, the rectangles at 100 % are recorded
 * first and later ones are judged as ratios to them.
 */
using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;
using MergeSquad.Tests.Shop;

namespace MergeSquad.Tests.Settings;

/// <summary>The player's own pace: "reduce motion" and the interface size, chosen in the settings and kept with the window's settings.</summary>
public sealed class PlayersPaceTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each case, so saved settings can't leak from one to another.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("mergesquad-pace-");

    private string SettingsPath => Path.Combine(_folder.FullName, WindowSettings.FileName);

    [Fact]
    public void Reduce_motion_and_the_interface_size_chosen_in_the_settings_survive_a_restart()
    {
        using (var first = Start(WindowSettings.Load(SettingsPath)))
        {
            OpenSettings(first);
            Assert.Equal("Interface 100 %", SizeText(first));
            Assert.False(first.Scene.FindObject("ReduceMotionMark")!.ActiveSelf);

            first.Press(first.Button("ReduceMotion"));
            // Two presses take 100 % to 120 %, so one press is worth ten points.
            first.Press(first.Button("InterfaceLarger"));
            first.Press(first.Button("InterfaceLarger"));
            Assert.Equal("Interface 120 %", SizeText(first));
        }

        // The first game is already disposed, so both values can only come from the file.
        var kept = WindowSettings.Load(SettingsPath);
        Assert.Equal((true, 1.2f), (kept.ReduceMotion, kept.InterfaceScale));

        using var restarted = Start(kept);
        var panel = restarted.Scene.FindObject("SettingsPanel")!.Transform;
        // Pressed directly and not through OpenSettings, whose wait of 0.6 seconds would run past
        // the frames to be watched.
        restarted.Press(restarted.Button("Settings"));

        // With reduced motion the panel fades in at its own size instead of popping.
        for (var frame = 0; frame < 30; frame++)
        {
            restarted.Game.Step();
            Assert.Equal(Vector3.One, panel.LocalScale);
        }

        Assert.Equal("Interface 120 %", SizeText(restarted));
        Assert.True(restarted.Scene.FindObject("ReduceMotionMark")!.ActiveSelf);
        Assert.Equal(InterfaceKit.Green, restarted.Button("ReduceMotion").NormalColor);

        // Down to the smallest size and no further.
        for (var i = 0; i < 5; i++)
        {
            // From 120 % three presses reach 90 %. The other two must change nothing, and by then
            // the button is no longer interactable.
            restarted.Press(restarted.Button("InterfaceSmaller"));
        }

        Assert.Equal("Interface 90 %", SizeText(restarted));
        Assert.False(restarted.Button("InterfaceSmaller").Interactable);
        Assert.Equal(0.9f, WindowSettings.Load(SettingsPath).InterfaceScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduce_motion_plays_the_final_move_at_normal_speed_and_leaves_out_the_kill_kick(bool reduce)
    {
        var settings = WindowSettings.InMemory();
        settings.ReduceMotion = reduce;
        // Two opposing fighters of the same level give a fight that can run to its final move.
        using var fixture = Start(settings, f => f.WithFighter(4, 4, false).WithFighter(5, 4, true));
        var controller = fixture.Game.Find<CameraController>();
        var camera = Camera.MainOf(fixture.Scene)!.Transform;
        fixture.Flow.StartGame();

        var kick = 0f;
        fixture.Game.StepUntil(
            () =>
            {
                // The camera's flight to the fight is left out, since its distance from
                // FightPosition would otherwise count as a kick.
                if (!controller.IsFlying && fixture.Fight.IsFighting)
                {
                    // The predicate doubles as the sampler: it runs as the game steps and keeps
                    // the largest distance until the final move begins.
                    kick = Math.Max(kick, Vector3.Distance(camera.Position, controller.FightPosition));
                }

                return controller.IsFinalMoveRunning;
            },
            maxSeconds: 40f);

        var slowest = float.MaxValue;
        fixture.Game.StepUntil(
            () =>
            {
                // Keeps the lowest time scale seen during the final move. Without reduced motion
                // it must reach SlowTimeScale exactly, and with it the scale must stay at 1.
                slowest = Math.Min(slowest, fixture.Game.Time.TimeScale);
                return !controller.IsFinalMoveRunning;
            },
            maxSeconds: 10f);

        Assert.Equal(reduce ? 1f : controller.SlowTimeScale, slowest);
        // Whichever way the move was played, normal speed has to be restored once it is over.
        Assert.Equal(1f, fixture.Game.Time.TimeScale);
        if (reduce)
        {
            // Exactly zero: with reduced motion the kick is left out, not merely made smaller.
            Assert.Equal(0f, kick);
        }
        else
        {
            Assert.True(kick > 0.05f, $"the kill kick moved the camera only {kick}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduce_motion_keeps_the_camera_still_and_the_fighter_its_size_at_a_merge(bool reduce)
    {
        // Vibration is stored as on, because the haptics registered below turn it into a camera
        // shake.
        using var game = ShopGame.Start(money: 0, prepare: s => s.SetInt(SaveFormat.Vibration, 1));
        // Changed on the live settings object after the scene has loaded, so the game must read
        // the flag when it is needed and not keep an early copy.
        game.Host.Services.Get<WindowSettings>().ReduceMotion = reduce;
        game.Host.Services.Set<IHaptics>(new CameraShakeHaptics(game.Host));
        var roster = game.Find<NewGirlsLevelUpController>();
        roster.AddGirl(GirlType.Melee, isTutorGirl: false);
        // Lets the new fighter finish appearing, so that home is the camera at rest and the scale
        // measured is due to the merge.
        game.StepSeconds(1f);
        var camera = Camera.MainOf(game.Scene)!.Transform;
        var home = camera.Position;

        roster.LevelUpGirl(game.Scene.FindObjectsOfType<SingleDragableCharacter>()[0]);
        var moved = 0f;
        var largest = 0f;
        for (var i = 0; i < 20; i++)
        {
            game.Step();
            moved = Math.Max(moved, Vector3.Distance(home, camera.Position));
            // Fighters are searched for again after each step, so one that replaces another during
            // the merge is measured as well.
            foreach (var fighter in game.Scene.FindObjectsOfType<SingleDragableCharacter>())
            {
                largest = Math.Max(largest, fighter.Transform.LocalScale.X);
            }
        }

        if (reduce)
        {
            // Largest starts at 0, so a value of exactly 1 shows both that a fighter was found and
            // that none grew beyond its own size.
            Assert.Equal((0f, 1f), (moved, largest));
        }
        else
        {
            Assert.True(moved > 0.02f && largest > 1.02f, $"the merge moved the camera {moved} and grew the fighter to {largest}");
        }
    }

    [Theory]
    [InlineData(800, 600, 1.35f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(540, 960, 1f)]
    public void The_interface_size_scales_the_settings_card_as_far_as_the_window_has_room(int width, int height, float leastGrowth)
    {
        using var game = Start(WindowSettings.InMemory(), width: width, height: height);
        OpenSettings(game);
        var card = game.Scene.FindObject("SettingsPanel")!.Transform.FindDeep("Card")!.SceneObject.GetComponent<LayoutRect>()!;
        // The rectangle at 100 % is the base for the ratios below.
        var normal = card.ScreenRect;

        // Five steps of ten points ask for 150 %, which is why 1.5 is the upper limit of the
        // growth.
        for (var i = 0; i < 5; i++)
        {
            game.Press(game.Button("InterfaceLarger"));
        }

        game.Game.Step(2);
        var large = card.ScreenRect;
        // A least growth of 1 means that the card may find no room to grow but must not shrink.
        Assert.InRange(large.Width / normal.Width, leastGrowth, 1.5f);
        // The left edge may go no further than the window's width less the card's, so the whole
        // card stays inside. The next line does the same for the height.
        Assert.InRange(large.X, 0f, width - large.Width);
        Assert.InRange(large.Y, 0f, height - large.Height);

        // Six steps down from 150 % give 90 %. The setting counts the full 150 % even where the
        // window allowed less growth.
        for (var i = 0; i < 6; i++)
        {
            game.Press(game.Button("InterfaceSmaller"));
        }

        game.Game.Step(2);
        Assert.Equal(0.9f, card.ScreenRect.Width / normal.Width, 3);

        // The buttons are where they are drawn: the smaller card's OK still closes it.
        game.Press(game.Button("Close"));
        game.Game.StepSeconds(0.6f);
        Assert.False(PanelAnimationGraph.IsShown(game.Scene.FindObject("SettingsPanel")!.GetComponent<AnimationController>()!));
    }

    /// <summary>
    /// The size chosen in the settings reaches the board screen too: its bar and controls grow as far as the window
    /// has room (a narrow upright window has least), shrink to exactly 90 %, and a press on the fight control where it
    /// is drawn still starts the fight.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.2f)]
    [InlineData(800, 600, 1.2f)]
    [InlineData(2560, 720, 1.45f)]
    [InlineData(540, 960, 1.12f)]
    [InlineData(1000, 1000, 1.2f)]
    public void The_interface_size_grows_the_board_screen_as_far_as_the_window_has_room(int width, int height, float leastGrowth)
    {
        using var game = Start(WindowSettings.InMemory(), f => f.WithFighter(0, 1, false), width, height);
        string[] names = ["Fight", "BuyMelee", "LevelCaption", "Money"];
        // Looks the controls up and measures them anew at each call, so the values belong to the
        // current layout.
        float[] Heights() => [.. names.Select(n => game.Scene.FindObject(n)!.GetComponent<LayoutRect>()!.ScreenRect.Height)];
        var normal = Heights();

        // The order matters: the six presses down count from the 150 % left by the first round and
        // end at 90 %.
        foreach (var (button, presses) in new[] { ("InterfaceLarger", 5), ("InterfaceSmaller", 6) })
        {
            OpenSettings(game);
            for (var i = 0; i < presses; i++)
            {
                game.Press(game.Button(button));
            }

            game.Press(game.Button("Close"));
            game.Game.StepSeconds(0.6f);
            var sized = Heights();
            for (var i = 0; i < names.Length; i++)
            {
                var growth = sized[i] / normal[i];
                if (button == "InterfaceLarger")
                {
                    // The extra thousandth above 1.5 absorbs float rounding, while the lower bound
                    // depends on the window's shape.
                    Assert.True(growth >= leastGrowth && growth <= 1.5f + 1e-3f, $"{names[i]} grew {growth:0.00}× at 150 % in {width}×{height}");
                }
                else
                {
                    Assert.Equal(0.9f, growth, 3);
                }
            }
        }

        // The controls are still at 90 % here, so this press tests the smaller button in its new
        // place.
        game.Press(game.Button("Fight"));
        game.Game.Step(2);
        Assert.True(game.Fight.IsFighting);
    }

    public void Dispose() => _folder.Delete(recursive: true);

    private static GameSceneFixture Start(WindowSettings settings, Func<GameSceneFixture, GameSceneFixture>? squad = null, int width = 1280, int height = 720)
    {
        // The language is fixed to English because the tests compare captions such as "Interface
        // 100 %".
        var fixture = new GameSceneFixture(skipTutorial: true, width: width, height: height, language: "en");
        // Settings and squad are put in place before loading, so the scene starts with them.
        // Without a squad function the fixture is loaded as it is.
        fixture.Game.Host.Services.Set(settings);
        (squad?.Invoke(fixture) ?? fixture).LoadThroughStartup();
        fixture.Game.StepSeconds(1f);
        return fixture;
    }

    private static void OpenSettings(GameSceneFixture game)
    {
        game.Press(game.Button("Settings"));
        // Waits for the opening animation, so that the panel's buttons and rectangles are at rest
        // when used.
        game.Game.StepSeconds(0.6f);
    }

    private static string SizeText(GameSceneFixture game) => game.Scene.FindObject("InterfaceSize")!.GetComponent<TextLabel>()!.Text;
}
