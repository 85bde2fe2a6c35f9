/*
 * Drives small interface scenes through a game harness and checks where widgets land on screen,
 * which of them take a press, and how panels, sliders, world-space canvases and stacks behave over
 * frames. A test builds its scene, some through the shared builders BuildCorner and BuildDialog,
 * then sets pointer or widget state and steps the game, because input, animation and late layout
 * changes take effect during a step. Click wraps a whole press and release, and BoardProbe sits in
 * the same scene to record whether the interface had claimed the press. Click tests therefore
 * often check two results: the button's listener count and the probe's list, which grows by one
 * entry per press and must match the order of the clicks.
 */
using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Interface;

/// <summary>
/// Expected rectangles are in window pixels with y running upwards from the bottom edge. Positions
/// and sizes given to the builders are canvas units, which equal pixels at the harness's default
/// 1280×720, so most tests can use the builder's numbers directly.
/// </summary>
public sealed class InterfaceTests
{
    /// <summary>
    /// The centre of the default 1280×720 window. BuildCorner must leave this point free of widgets
    /// that take the pointer: its top bar starts at y 630, its button ends at y 120 and its caption
    /// spans y 130 to 190.
    /// </summary>
    private static readonly Vector2 Nowhere = new(640f, 360f);

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(540, 960, 0.75f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1000, 800, 0.78125f)]
    public void One_layout_keeps_its_anchors_at_any_screen_size(int width, int height, float scale)
    {
        // The expected scale is supplied by the row. 1000×800 gives 1000/1280 = 0.78125, the
        // smaller of the width and height ratios, while the upright 540×960 window gives 540/720 =
        // 0.75.
        using var game = new GameHarness(new SceneRegistry().Add(0, "Test", BuildCorner), width: width, height: height);
        game.Load(0);
        game.Step();

        // Bottom right, 20 units in from both edges, 200 × 100 units.
        var button = game.Scene.FindObject("Corner")!.GetComponent<Button>()!;
        // The left edge lies 20 + 200 = 220 units from the right side. At 1920×1080 the scale is
        // 1.5, so the rectangle is (1590, 30) with size 300×150.
        var expected = new Rect(width - (220f * scale), 20f * scale, 200f * scale, 100f * scale);
        AssertRect(expected, button.ScreenRect);

        // A stretched bar with a 10-unit inset spans the top edge whatever the width.
        var bar = game.Scene.FindObject("TopBar")!.GetComponent<Panel>()!;
        // The bottom edge is the 10-unit inset plus the 80-unit height below the top, and the
        // width loses 10 units at each end. At 1280×720 that is (10, 630) with size 1260×80.
        AssertRect(new Rect(10f * scale, height - (90f * scale), width - (20f * scale), 80f * scale), bar.ScreenRect);

        // Its child scaled to half about its pivot: a button punched by a tween stays centred.
        var badge = game.Scene.FindObject("Badge")!.GetComponent<Image>()!;
        var barRect = bar.ScreenRect;
        // The badge is 60 units square with a local scale of 0.5, hence 30. Building the expected
        // rectangle from the bar's own centre makes the check fail if the scaling shifts the badge
        // as well as shrinking it.
        AssertRect(Rect.FromCenter(barRect.Center, new Vector2(30f * scale, 30f * scale)), badge.ScreenRect);
    }

    [Fact]
    public void A_resized_window_moves_anchored_widgets_with_it()
    {
        using var game = new GameHarness(new SceneRegistry().Add(0, "Test", BuildCorner));
        game.Load(0);
        var button = game.Scene.FindObject("Corner")!.GetComponent<Button>()!;
        // The resize comes after loading, so the layout has to follow a live change of size.
        // Height stays at 720, which keeps the scale at 1, and the button's left edge becomes 1400
        // − 220 = 1180.
        game.Host.Screen.Resize(1400, 720);
        game.Step();
        AssertRect(new Rect(1180f, 20f, 200f, 100f), button.ScreenRect);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void A_click_is_a_press_and_release_both_over_the_button(bool pressInside, bool releaseInside, int clicks)
    {
        using var game = GameHarness.WithScene(BuildCorner);
        var button = game.Scene.FindObject("Corner")!.GetComponent<Button>()!;
        var count = 0;
        button.AddListener(() => count++);
        var inside = button.ScreenRect.Center;

        // Press, move and release get a step each, so the button meets them in separate frames and
        // its pressed state can be read in between. The click count must still be zero here,
        // because a click is counted on release.
        game.Pointer.Press(pressInside ? inside : Nowhere);
        game.Step();
        Assert.Equal(pressInside, button.IsPressed);
        Assert.Equal(0, count);
        // The pointer moves while still held down. In the (false, true) row it arrives over the
        // button already pressed, and the release there must not count, since the press began
        // elsewhere.
        game.Pointer.MoveTo(releaseInside ? inside : Nowhere);
        game.Step();
        game.Pointer.Release();
        game.Step();

        Assert.Equal(clicks, count);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Listeners_run_in_order_and_a_removed_one_no_longer_runs()
    {
        using var game = GameHarness.WithScene(BuildCorner);
        var button = game.Scene.FindObject("Corner")!.GetComponent<Button>()!;
        var calls = new List<string>();
        // A named local function, because RemoveListener needs a delegate equal to the one added.
        // Two conversions of First share the same target and method and so compare equal; writing
        // the lambda out a second time would give no such guarantee.
        void First() => calls.Add("first");
        button.AddListener(First);
        button.AddListener(() => calls.Add("second"));

        Click(game, button.ScreenRect.Center);
        button.RemoveListener(First);
        Click(game, button.ScreenRect.Center);

        Assert.Equal(["first", "second", "second"], calls);
    }

    [Fact]
    public void A_button_that_cannot_be_used_neither_lights_up_nor_clicks_but_still_keeps_the_press_from_the_board()
    {
        using var game = GameHarness.WithScene(BuildCorner);
        var button = game.Scene.FindObject("Corner")!.GetComponent<Button>()!;
        var probe = game.Find<BoardProbe>();
        var count = 0;
        button.AddListener(() => count++);
        button.Interactable = false;

        // The pointer rests on the button for a frame with nothing pressed, so hovering is tested
        // apart from clicking.
        game.Pointer.MoveTo(button.ScreenRect.Center);
        game.Step();
        Assert.False(button.IsHovered);
        Click(game, button.ScreenRect.Center);

        Assert.Equal(0, count);
        // One press was made, and the interface claimed it even though the button ignored it.
        // Without that, pressing a disabled button would also act on the board behind it.
        Assert.Equal([true], probe.PressesSeenOverInterface);
        Assert.Equal(button.DisabledColor, button.StateColor);
    }

    [Fact]
    public void The_board_sees_which_presses_the_interface_took_in_the_same_frame()
    {
        using var game = GameHarness.WithScene(BuildCorner);
        var button = game.Scene.FindObject("Corner")!.GetComponent<Button>()!;
        var probe = game.Find<BoardProbe>();

        // The four clicks in this test land on the button, on empty space, on the top bar and on
        // the caption, and the list asserted at the end is in that same order.
        Click(game, button.ScreenRect.Center);
        Click(game, Nowhere);

        // The top bar panel takes the pointer too: a press on any visible widget is the interface's.
        Click(game, game.Scene.FindObject("TopBar")!.GetComponent<Panel>()!.ScreenRect.Center);

        // A label does not take the pointer: a caption over the board leaves the board its press.
        Click(game, game.Scene.FindObject("Caption")!.GetComponent<TextLabel>()!.ScreenRect.Center);

        Assert.Equal([true, false, true, false], probe.PressesSeenOverInterface);
    }

    [Fact]
    public void Hidden_and_covered_widgets_are_not_hit()
    {
        using var game = GameHarness.WithScene(BuildCorner);
        var button = game.Scene.FindObject("Corner")!.GetComponent<Button>()!;
        var probe = game.Find<BoardProbe>();
        var count = 0;
        button.AddListener(() => count++);
        // The point is taken while the button is active and reused for all three clicks, so what
        // changes between them is the state of the widgets and not the position.
        var at = button.ScreenRect.Center;

        button.SceneObject.SetActive(false);
        Click(game, at);
        button.SceneObject.SetActive(true);

        // A panel on a canvas of a higher sort order lies over the button and takes the press.
        var cover = game.Scene.FindObject("Cover")!;
        // The cover fills the bottom right 400×300 units, which contains the button's centre at
        // (1160, 70).
        cover.SetActive(true);
        Click(game, at);
        cover.SetActive(false);

        Assert.Equal(0, count);
        // The hidden button lets the press through to the board (false), while the cover claims it
        // (true). Both leave the button's count at zero, so the probe is what tells the two cases
        // apart.
        Assert.Equal([false, true], probe.PressesSeenOverInterface);
        // With the cover gone the same point clicks the button, which proves that the zero above
        // came from hiding and covering and not from a misplaced click.
        Click(game, at);
        Assert.Equal(1, count);
    }

    /// <summary>
    /// A button on a card on a panel, each faded by its own opacity. Only the product tells what is left on screen:
    /// two layers each a little faded can leave the button all but gone.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(0.05f, 0.05f, false)]
    [InlineData(0.1f, 0.1f, true)]
    [InlineData(1f, 0.002f, false)]
    [InlineData(0.002f, 1f, false)]
    [InlineData(0f, 1f, false)]
    public void A_button_takes_presses_exactly_while_it_is_drawn(float panelOpacity, float cardOpacity, bool drawn)
    {
        // The rows bracket the cut-off without naming it: 0.05 × 0.05 = 0.0025 must not be drawn,
        // and 0.1 × 0.1 = 0.01 must be.
        using var game = FadedButton(panelOpacity, cardOpacity, tintAlpha: 1f, out var button, out var clicks);

        Assert.Equal(drawn, OnScreen.Drawn(button) is not null);
        Assert.Equal(drawn, button.IsVisible);

        // Where the player sees it; where it is laid out, when nothing of it can be seen.
        Click(game, OnScreen.Drawn(button)?.Center ?? button.ScreenRect.Center);
        Assert.Equal(drawn ? 1 : 0, clicks.Count);
        // The press reaches the probe in every row. A button too faded to draw gives it up to the
        // board, so the recorded flag equals the drawn flag.
        Assert.Equal([drawn], game.Find<BoardProbe>().PressesSeenOverInterface);
    }

    /// <summary>A faint button (its tint nearly clear) in a card that is fading: drawn at the tint's opacity times the card's.</summary>
    [Theory]
    [InlineData(1f, 0.2f, true)]
    [InlineData(0.05f, 0.2f, true)]
    [InlineData(0.01f, 0.2f, false)]
    [InlineData(1f, 0.002f, false)]
    public void A_faint_button_takes_presses_while_its_drawn_colour_shows(float cardOpacity, float buttonAlpha, bool seen)
    {
        // Here the tint joins the product: 0.05 × 0.2 = 0.01 still takes the press, whereas 0.01 ×
        // 0.2 = 0.002 does not.
        using var game = FadedButton(panelOpacity: 1f, cardOpacity, buttonAlpha, out var button, out var clicks);

        Click(game, button.ScreenRect.Center);

        Assert.Equal(seen ? 1 : 0, clicks.Count);
        Assert.Equal([seen], game.Find<BoardProbe>().PressesSeenOverInterface);
    }

    /// <summary>A button tinted to <paramref name="tintAlpha"/> on a card on a panel, each faded by its own opacity, over a board that counts the presses it sees.</summary>
    private static GameHarness FadedButton(float panelOpacity, float cardOpacity, float tintAlpha, out Button button, out List<int> clicks)
    {
        // The harness is returned running and undisposed; the caller owns it and disposes it with
        // its own using declaration.
        var game = GameHarness.WithScene(scene =>
        {
            scene.CreateObject("Board").AddComponent<BoardProbe>();
            var canvas = InterfaceKit.Canvas(scene, "Interface");
            var panel = InterfaceKit.Rect(canvas.Transform, "Panel", InterfaceKit.Middle, Vector2.Zero, new Vector2(600f, 400f));
            panel.Opacity = panelOpacity;
            var card = InterfaceKit.Rect(panel.Transform, "Card", InterfaceKit.Middle, Vector2.Zero, new Vector2(400f, 300f));
            card.Opacity = cardOpacity;
            var ok = InterfaceKit.Button(card.Transform, "Ok", InterfaceKit.Middle, Vector2.Zero, new Vector2(200f, 80f), InterfaceKit.Green);
            ok.Color = Color.White.WithAlpha(tintAlpha);
        });
        game.Step();
        button = game.Scene.FindObject("Ok")!.GetComponent<Button>()!;
        // A lambda cannot capture an out parameter, so the listener fills this local list, and the
        // caller receives the same list through clicks and sees later presses in it.
        var pressed = new List<int>();
        button.AddListener(() => pressed.Add(1));
        clicks = pressed;
        return game;
    }

    /// <summary>
    /// A strip of buttons behind a window that clips it: one inside, one half out of the window's edge, one wholly
    /// beside it. Only what shows through the window is seen and pressed.
    /// </summary>
    [Fact]
    public void A_clipping_window_lets_only_what_shows_through_it_be_seen_and_pressed()
    {
        // At 1280×720 the window spans x 440 to 840 and the strip starts at its left edge. The
        // buttons then span 540 to 640, 790 to 890 and 1140 to 1240. The last is still within the
        // screen, so it is the clip and not the screen's edge that hides it.
        using var game = GameHarness.WithScene(scene =>
        {
            scene.CreateObject("Board").AddComponent<BoardProbe>();
            var canvas = InterfaceKit.Canvas(scene, "Interface");
            var window = InterfaceKit.Rect(canvas.Transform, "Window", InterfaceKit.Middle, Vector2.Zero, new Vector2(400f, 200f));
            window.ClipChildren = true;
            var strip = InterfaceKit.Rect(window.Transform, "Strip", InterfaceKit.MiddleLeft, Vector2.Zero, new Vector2(1200f, 200f), InterfaceKit.MiddleLeft);
            InterfaceKit.Button(strip.Transform, "Inside", InterfaceKit.MiddleLeft, new Vector2(100f, 0f), new Vector2(100f, 80f), InterfaceKit.Green);
            InterfaceKit.Button(strip.Transform, "Across", InterfaceKit.MiddleLeft, new Vector2(350f, 0f), new Vector2(100f, 80f), InterfaceKit.Green);
            InterfaceKit.Button(strip.Transform, "Beside", InterfaceKit.MiddleLeft, new Vector2(700f, 0f), new Vector2(100f, 80f), InterfaceKit.Green);
        });
        game.Step();
        var clicks = new List<string>();
        // Finds a button and makes its clicks add its name to the shared list, so one list shows
        // both which buttons were clicked and in what order. Call it once per button, as a second
        // call would add a second listener.
        Button Named(string name)
        {
            var button = game.Scene.FindObject(name)!.GetComponent<Button>()!;
            button.AddListener(() => clicks.Add(name));
            return button;
        }

        var (inside, across, beside) = (Named("Inside"), Named("Across"), Named("Beside"));
        var window = game.Scene.FindObject("Window")!.GetComponent<LayoutRect>()!.ScreenRect;

        // ScreenRect is the full laid-out rectangle and Drawn is what the clip leaves of it: 50 of
        // the 100 units, from 790 to 840.
        Assert.Equal(across.ScreenRect.Width / 2f, OnScreen.Drawn(across)!.Value.Width, 2);
        Assert.Null(OnScreen.Drawn(beside));
        Assert.False(beside.IsVisible);
        Assert.True(across.IsVisible);

        // PointOn gives the centre of the visible part. For the button across the edge that is x
        // 815, not its laid-out centre at 840, which lies exactly on the window's edge.
        Click(game, OnScreen.PointOn(inside));
        Click(game, OnScreen.PointOn(across));

        // The half of it beyond the window's edge is hidden: a press there is the board's.
        Click(game, new Vector2(window.Right + (across.ScreenRect.Width / 4f), across.ScreenRect.Center.Y));
        Click(game, beside.ScreenRect.Center);

        // The two presses on hidden areas add no name here and appear below as false, meaning that
        // the board received them.
        Assert.Equal(["Inside", "Across"], clicks);
        Assert.Equal([true, true, false, false], game.Find<BoardProbe>().PressesSeenOverInterface);
    }

    [Fact]
    public void Panels_show_and_hide_in_real_time_and_a_hidden_panel_takes_no_clicks()
    {
        using var game = GameHarness.WithScene(BuildDialog);
        var panel = game.Scene.FindObject("Dialog")!;
        var animator = panel.GetComponent<AnimationController>()!;
        var layout = panel.GetComponent<LayoutRect>()!;
        var button = game.Scene.FindObject("Ok")!.GetComponent<Button>()!;
        var clicks = 0;
        button.AddListener(() => clicks++);

        // Hidden from the start: invisible, and a click where its button would be does nothing.
        game.Step();
        Assert.Equal(0f, layout.Opacity);
        Click(game, button.ScreenRect.Center);
        Assert.Equal(0, clicks);

        // Game time stands still (an advertisement, say); the panel still comes in.
        game.Time.TimeScale = 0f;
        // The trigger is set with the time scale at zero, so any progress in the two waits that
        // follow must come from real time. The first stops midway to catch the fade in progress,
        // and the second lets it finish.
        animator.SetTrigger("Show");
        game.StepSeconds(0.1f);
        Assert.InRange(layout.Opacity, 0.05f, 0.99f);
        game.StepSeconds(0.5f);
        Assert.Equal(1f, layout.Opacity);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.True(PanelAnimationGraph.IsShown(animator));
        Click(game, button.ScreenRect.Center);
        Assert.Equal(1, clicks);

        // On its way out it stops taking clicks at once.
        animator.SetTrigger("Hide");
        game.Step();
        // The panel must still be partly visible at this point. Otherwise the click that follows
        // could be refused for being unseen, and the test would not show that hiding itself stops
        // clicks.
        Expect.Greater(layout.Opacity, 0f);
        Click(game, button.ScreenRect.Center);
        game.StepSeconds(0.5f);
        Assert.Equal(0f, layout.Opacity);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_slider_keeps_its_value_in_range_and_its_fill_follows_whichever_is_set_last()
    {
        using var game = GameHarness.WithScene(BuildDialog);
        var slider = game.Scene.FindObject("Health")!.GetComponent<Slider>()!;
        var fill = slider.Fill!;

        // The maximum goes first so that 150 is within range. The fill is then read without a
        // step, since setting the value updates it at once: 150/200 = 0.75.
        slider.MaxValue = 200f;
        slider.Value = 150f;
        Assert.Equal(0.75f, fill.FillAmount, 3);

        slider.Value = 260f;
        Assert.Equal(200f, slider.Value);
        slider.Value = -5f;
        Assert.Equal(0f, slider.Value);

        // The maximum set after the value: the fill catches up by the end of the frame.
        slider.Value = 50f;
        // With the maximum still at 200 the fill stood at 50/200 = 0.25. It has to reach 50/100 =
        // 0.5 after the step, although the value was not set again.
        slider.MaxValue = 100f;
        game.Step();
        Assert.Equal(0.5f, fill.FillAmount, 3);
    }

    [Fact]
    public void A_bar_shown_long_after_its_canvas_was_made_catches_up_with_its_maximum_and_so_does_one_made_in_play()
    {
        // As a fighter's health bar: hidden from the start, so it is made only when first shown.
        SceneObject? holder = null;
        // Kept outside the builder so the test can reach the bar directly while its holder is
        // inactive.
        Slider? early = null;
        using var game = GameHarness.WithScene(scene =>
        {
            var canvas = InterfaceKit.Canvas(scene, "Interface");
            holder = scene.CreateObject("Holder", canvas.Transform);
            early = InterfaceKit.Bar(holder.Transform, "Health", InterfaceKit.Middle, Vector2.Zero, new Vector2(300f, 30f), InterfaceKit.Green);
            holder.SetActive(false);
        });
        // Several frames pass with the bar hidden, so showing it happens well after the canvas
        // started.
        game.Step(3);

        holder!.SetActive(true);
        early!.Value = 50f;
        // The maximum is set after the value, so the right fill of 50/200 = 0.25 depends on the
        // update in the next step.
        early.MaxValue = 200f;
        game.Step();
        Assert.Equal(0.25f, early.Fill!.FillAmount, 3);

        // Hidden while its maximum changes, it shows the new one once it is back.
        holder.SetActive(false);
        early.MaxValue = 100f;
        // One step runs while the bar is hidden and another after it returns, so a change made in
        // between must not be lost: 50/100 = 0.5.
        game.Step();
        holder.SetActive(true);
        game.Step();
        Assert.Equal(0.5f, early.Fill.FillAmount, 3);

        var late = InterfaceKit.Bar(holder.Transform, "Mana", InterfaceKit.Middle, Vector2.Zero, new Vector2(300f, 30f), InterfaceKit.Green);
        late.Value = 30f;
        late.MaxValue = 120f;
        // The older bar is destroyed in the same frame as the new one is added, so the new one
        // must still be updated while another leaves. Its fill is 30/120 = 0.25.
        game.Scene.Destroy(early.SceneObject);
        game.Step(2);
        Assert.Equal(0.25f, late.Fill!.FillAmount, 3);

        // Only the minimum moved, or the fill was written over: either way the bar shows its value again.
        late.MinValue = 15f;
        game.Step();
        // The fill is the value's share of the range: (30 − 15) / (120 − 15) = 15/105, about
        // 0.143, written here as 0.15/1.05.
        Assert.Equal(0.15f / 1.05f, late.Fill.FillAmount, 3);
        late.Fill.FillAmount = 0.9f;
        game.Step();
        Assert.Equal(0.15f / 1.05f, late.Fill.FillAmount, 3);
    }

    [Fact]
    public void A_world_space_canvas_follows_its_object_on_screen_and_shrinks_with_distance()
    {
        using var game = GameHarness.WithScene(scene =>
        {
            scene.CreateObject("Camera").AddComponent<Camera>(c => c.FieldOfView = 60f);
            var fighter = scene.CreateObject("Fighter");
            fighter.Transform.Position = new Vector3(0f, 0f, 10f);
            var canvas = scene.CreateObject("HealthCanvas", fighter.Transform).AddComponent<Canvas>(c =>
            {
                c.Space = CanvasSpace.World;
                // A hundred canvas units at 0.01 world units each make the canvas 1 wide and 0.2
                // high in the world.
                c.WorldSize = new Vector2(100f, 20f);
                c.WorldUnitsPerUnit = 0.01f;
            });
            InterfaceKit.Bar(canvas.Transform, "Bar", InterfaceKit.Middle, Vector2.Zero, new Vector2(100f, 20f), InterfaceKit.Green);
        });
        var canvas = game.Find<Canvas>();
        var fighter = game.Scene.FindObject("Fighter")!.Transform;

        // One metre wide at 10 m with a 60° view on a 720-pixel-high screen.
        Assert.True(canvas.TryGetRoot(out var near, out _));
        // The view at distance 10 is 2 × 10 × tan 30°, about 11.55 metres high, over 720 pixels,
        // which gives about 62.35 pixels to the metre.
        var metreAtTen = 720f / (2f * 10f * MathF.Tan(30f * MathF.PI / 180f));
        AssertRect(Rect.FromCenter(new Vector2(640f, 360f), new Vector2(metreAtTen, metreAtTen * 0.2f)), near);
        // The bar is as large as its canvas and centred in it, so the two rectangles must
        // coincide.
        AssertRect(near, game.Scene.FindObject("Bar")!.GetComponent<Slider>()!.ScreenRect);

        fighter.Position = new Vector3(0f, 0f, 20f);
        // No step is taken after moving the fighter: TryGetRoot must reflect the new position when
        // called. Twice the distance halves the width, to about 31.18 pixels.
        Assert.True(canvas.TryGetRoot(out var far, out _));
        Assert.Equal(near.Width / 2f, far.Width, 2);

        // Behind the camera there is nothing to draw.
        fighter.Position = new Vector3(0f, 0f, -5f);
        Assert.False(canvas.TryGetRoot(out _, out _));
    }

    [Fact]
    public void Copies_added_to_a_stack_line_up_centred_and_a_hidden_one_leaves_no_gap()
    {
        using var game = GameHarness.WithScene(scene =>
        {
            var canvas = InterfaceKit.Canvas(scene, "Interface");
            var dots = InterfaceKit.Rect(canvas.Transform, "Dots", InterfaceKit.Middle, Vector2.Zero, new Vector2(400f, 40f));
            dots.SceneObject.AddComponent<StackLayout>(s => s.Spacing = 10f);
            InterfaceKit.Button(dots.Transform, "Dot", InterfaceKit.Middle, Vector2.Zero, new Vector2(30f, 30f), InterfaceKit.Yellow);
        });
        var first = game.Scene.FindObject("Dot")!;
        // Both copies go under the original's parent, since that is the object carrying the
        // StackLayout.
        var copies = new[] { game.Scene.Instantiate(first, first.Transform.Parent), game.Scene.Instantiate(first, first.Transform.Parent) };
        game.Step();
        // Three dots 30 wide with gaps of 10 have centres 40 apart, so around the middle they sit
        // at −40, 0 and 40.
        Assert.Equal([-40f, 0f, 40f], [first.GetComponent<LayoutRect>()!.AnchoredPosition.X, .. copies.Select(c => c.GetComponent<LayoutRect>()!.AnchoredPosition.X)]);

        copies[0].SetActive(false);
        game.Step();
        // Two dots remain, still 40 apart and centred again, which puts them at −20 and 20. Had
        // the hidden one kept its slot, the first would have stayed at −40.
        Assert.Equal(-20f, first.GetComponent<LayoutRect>()!.AnchoredPosition.X);
        Assert.Equal(640f + 20f, copies[1].GetComponent<Button>()!.ScreenRect.Center.X, 2);
    }

    /// <summary>
    /// Presses and releases at one point, with a frame for each half so that the button sees both.
    /// Each call makes one press, and so one entry in a BoardProbe.
    /// </summary>
    private static void Click(GameHarness game, Vector2 at)
    {
        game.Pointer.Press(at);
        game.Step();
        game.Pointer.Release();
        game.Step();
    }

    /// <summary>
    /// Compares position and size to two decimals, which absorbs float rounding from scaling and
    /// projection.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    private static void BuildCorner(Scene scene)
    {
        scene.CreateObject("Board").AddComponent<BoardProbe>();
        var canvas = InterfaceKit.Canvas(scene, "Interface");
        var root = canvas.Transform;
        // Created with zero offset and size because the lines below replace the whole placement.
        var bar = InterfaceKit.Panel(root, "TopBar", InterfaceKit.TopCenter, Vector2.Zero, Vector2.Zero);
        bar.Layout!.AnchorMin = new Vector2(0f, 1f);
        bar.Layout.AnchorMax = new Vector2(1f, 1f);
        bar.Layout.Pivot = new Vector2(0.5f, 1f);
        bar.Layout.AnchoredPosition = new Vector2(0f, -10f);
        // Between anchors that span the full width, the horizontal size is added to that span: −20
        // leaves 10 units free at each side. The vertical anchors coincide, so 80 is the plain
        // height.
        bar.Layout.Size = new Vector2(-20f, 80f);
        var badge = InterfaceKit.Icon(bar.Transform, "Badge", GameSprites.Star, InterfaceKit.Middle, Vector2.Zero, new Vector2(60f));
        badge.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        InterfaceKit.Button(root, "Corner", InterfaceKit.BottomRight, new Vector2(-20f, 20f), new Vector2(200f, 100f), InterfaceKit.Green);
        InterfaceKit.Label(root, "Caption", "Drag to merge", InterfaceKit.Middle, new Vector2(0f, -200f), new Vector2(300f, 60f), 30f);

        var top = InterfaceKit.Canvas(scene, "Overlay", sortOrder: 5);
        var cover = InterfaceKit.Panel(top.Transform, "Cover", InterfaceKit.BottomRight, Vector2.Zero, new Vector2(400f, 300f));
        // Starts inactive because it would otherwise take the presses meant for the corner button
        // in the other tests.
        cover.SceneObject.SetActive(false);
    }

    private static void BuildDialog(Scene scene)
    {
        scene.CreateObject("Board").AddComponent<BoardProbe>();
        var canvas = InterfaceKit.Canvas(scene, "Interface");
        var dialog = InterfaceKit.Screen(canvas.Transform, "Dialog", new PanelAnimationGraph(PanelMotion.Pop));
        InterfaceKit.Button(dialog.Transform, "Ok", InterfaceKit.Middle, Vector2.Zero, new Vector2(200f, 80f), InterfaceKit.Green);
        // The bar hangs from the canvas and not from the dialog, so the dialog's hidden start does
        // not affect the slider test.
        InterfaceKit.Bar(canvas.Transform, "Health", InterfaceKit.TopCenter, new Vector2(0f, -40f), new Vector2(300f, 30f), InterfaceKit.Green);
    }

    /// <summary>Stands for the board's touch input: records, for each press, whether the interface had taken it.</summary>
    private sealed class BoardProbe : Component
    {
        public List<bool> PressesSeenOverInterface { get; } = [];

        protected internal override void OnFrame()
        {
            // Reads the claim in the frame the press begins, so the interface must have handled
            // the pointer before components get OnFrame. Frames without a new press add nothing,
            // which keeps the list at one entry per press.
            if (Input.PointerPressed)
            {
                PressesSeenOverInterface.Add(Input.PointerOverInterface);
            }
        }
    }
}
