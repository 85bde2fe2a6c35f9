/*
 * Drives a game host with made-up input, one step per BeforeFrame call. When no gesture is
 * running, Choose rolls one and fills in the shared gesture fields, and the same call then plays
 * its first step. Later calls play one step each until the frame counter passes the length.
 * Resizes and restarts take effect at once without becoming a gesture. Choices, points and frame
 * times all draw from one random stream, so a replay needs the same calls in the same order
 * against a host in the same state. RandomProgress stands apart and builds a starting save from
 * its own generator.
 */
using System.Numerics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;

namespace MergeSquad.Desktop.Core.Headless;

/// <summary>
/// A random player for soak runs: presses, drags (from fighters, onto places, off the board and off the window),
/// clicks on whatever control is showing, holds keys (F among them), loses and regains focus, minimises and
/// resizes the window, and now and then asks to quit and start again. Everything it does comes from one seed,
/// so a failing run can be played again frame for frame.
/// </summary>
public sealed class GameMonkey
{
    /// <summary>
    /// F is listed twice, so it comes up in 2 picks of 10. Key.None must stay out of this list,
    /// because a drag uses it to mean that no key goes with it.
    /// </summary>
    private static readonly Key[] Keys = [Key.F, Key.F, Key.Space, Key.Escape, Key.Enter, Key.F11, Key.Left, Key.Right, Key.A, Key.Digit1];

    private static readonly (int Width, int Height)[] OddSizes =
    [
        (1, 1), (2, 700), (700, 2), (64, 48), (200, 200), (320, 240), (540, 960), (1280, 720), (1920, 1080),
        (3840, 2160), (8192, 8192), (16384, 256), (256, 16384),
    ];

    /// <summary>
    /// Adding, removing or reordering a draw from this stream changes everything that follows it
    /// for a given seed.
    /// </summary>
    private readonly Random _random;
    private Gesture _gesture;
    /// <summary>
    /// The step about to be played, from 0 up to and including _gestureLength, so a gesture takes
    /// length + 1 calls.
    /// </summary>
    private int _gestureFrame;
    private int _gestureLength;
    private Vector2 _from;
    private Vector2 _to;
    private Vector2 _releaseAt;
    private Key _key;
    private bool _focusLostMidDrag;
    private Key _keyDuringDrag;

    public GameMonkey(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    private enum Gesture
    {
        Idle,
        Drag,
        KeyHold,
        FocusLoss,
        Minimise,
    }

    public int Seed { get; }

    /// <summary>
    /// Progress as a player some way in might have it, mostly sound, now and then odd: levels, money, counts,
    /// settings, tutorial phases and a board of fighters of every level (and one past the top), under the game's keys.
    /// </summary>
    public static Dictionary<string, int> RandomProgress(int seed)
    {
        var random = new Random(seed ^ 0x5EED);
        // One value in 20 is replaced, with equal chances, by a number from −999 to −1, the
        // largest int or the smallest. The usual value is drawn before this roll, even when it is
        // then thrown away.
        int Odd(int usual) => random.Next(20) == 0 ? random.Next(3) switch { 0 => -random.Next(1, 1000), 1 => int.MaxValue, _ => int.MinValue } : usual;
        var values = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            [SaveFormat.LevelIndex] = Odd(random.Next(0, 16)),
            [SaveFormat.AbsoluteLevel] = Odd(random.Next(0, 200)),
            [SaveFormat.Money] = Odd(random.Next(0, 3000)),
            [SaveFormat.WalletFirstRun] = random.Next(10) == 0 ? 0 : SaveFormat.Set,
            [SaveFormat.Audio] = Odd(random.Next(2)),
            [SaveFormat.Vibration] = Odd(random.Next(2)),
            [SaveFormat.MeleeBought] = Odd(random.Next(0, 20)),
            [SaveFormat.RangedBought] = Odd(random.Next(0, 20)),
            [SaveFormat.TutorialPhaseOneDone] = random.Next(5) == 0 ? 0 : SaveFormat.Set,
            [SaveFormat.TutorialPhaseTwoDone] = random.Next(5) == 0 ? 0 : SaveFormat.Set,
            [SaveFormat.TutorialPhaseThreeDone] = random.Next(5) == 0 ? 0 : SaveFormat.Set,
            [SaveFormat.TutorialFreeFighterGiven] = random.Next(5) == 0 ? 0 : SaveFormat.Set,
            [SaveFormat.RosterFirstRun] = SaveFormat.Set,
        };
        // Half of the saves lack both keys altogether, so the game also meets a store where they
        // were never written.
        if (random.Next(2) == 0)
        {
            values[SaveFormat.MeleeMaxLevel] = Odd(random.Next(0, 6));
            values[SaveFormat.RangedMaxLevel] = Odd(random.Next(0, 6));
        }

        // One board in four has no place left empty on purpose; on the others each place is empty
        // with a chance of 2 in 5.
        var full = random.Next(4) == 0;
        for (var i = 0; i < BoardLayout.Columns * BoardLayout.Rows; i++)
        {
            // Only a packed fighter goes through Odd, so an empty place is always written as
            // exactly PlaceValue.Empty.
            values[SaveFormat.PlaceKey(i)] = !full && random.Next(5) < 2 ? PlaceValue.Empty : Odd(PlaceValue.Pack(random.Next(0, 7), random.Next(2) == 1));
        }

        return values;
    }

    /// <summary>Set for one frame when the monkey wants the game closed and started again on the same store.</summary>
    public bool WantsRestart { get; private set; }

    /// <summary>What the monkey is doing, for a failure report.</summary>
    public string Doing => _gesture == Gesture.Idle ? "idle" : $"{_gesture} frame {_gestureFrame}/{_gestureLength}";

    /// <summary>The frame time to feed the loop next: mostly a steady 60 Hz, sometimes slower frames and stalls.</summary>
    public float NextFrameTime()
    {
        // Out of 1000 rolls, 900 give 1/60 s, 70 give 1/30 s, 25 give the shorter 1/144 s and 5
        // give a half-second stall.
        var roll = _random.Next(1000);
        return roll switch
        {
            < 900 => 1f / 60f,
            < 970 => 1f / 30f,
            < 995 => 1f / 144f,
            _ => 0.5f,
        };
    }

    /// <summary>Sets the input for the next frame.</summary>
    public void BeforeFrame(GameHost host)
    {
        WantsRestart = false;
        if (_gesture == Gesture.Idle)
        {
            Choose(host);
        }

        // Each gesture undoes itself on the step where the frame equals the length: the pointer or
        // key goes up, focus returns, the pause ends. Nothing is left held when the next gesture
        // is chosen.
        switch (_gesture)
        {
            case Gesture.Drag:
                StepDrag(host);
                break;
            case Gesture.KeyHold:
                host.Input.SetKey(_key, _gestureFrame < _gestureLength);
                break;
            case Gesture.FocusLoss:
                host.SetFocus(_gestureFrame >= _gestureLength);
                break;
            case Gesture.Minimise:
                host.SetPaused(_gestureFrame < _gestureLength);
                if (_gestureFrame >= _gestureLength)
                {
                    host.SetFocus(true);
                }

                break;
        }

        // With a length of 1, steps 0 and 1 are played, then the counter reaches 2 and the monkey
        // is idle again.
        if (_gesture != Gesture.Idle && ++_gestureFrame > _gestureLength)
        {
            _gesture = Gesture.Idle;
        }
    }

    /// <summary>
    /// Called only while idle, so a resize or a restart never falls in the middle of a gesture.
    /// </summary>
    private void Choose(GameHost host)
    {
        var screen = host.Screen;
        var roll = _random.Next(100);
        if (roll < 22)
        {
            // Mostly the real thing: lift a fighter and put it somewhere.
            StartDrag(FighterPoint(host) ?? AnyPoint(screen), DropPoint(host), _random.Next(1, 40));
        }
        else if (roll < 50)
        {
            // With no visible button the gesture stays idle and this frame passes without input.
            var button = AnyButton(host);
            if (button is not null)
            {
                var at = button.ScreenRect.Center;
                StartDrag(at, at, _random.Next(0, 3));
            }
        }
        else if (roll < 62)
        {
            // A stray press: on the board, on the interface, off the window.
            StartDrag(AnyPoint(screen), AnyPoint(screen), _random.Next(0, 30));
        }
        else if (roll < 70)
        {
            _gesture = Gesture.KeyHold;
            _key = Keys[_random.Next(Keys.Length)];
            _gestureLength = _random.Next(1, 90);
        }
        else if (roll < 74)
        {
            _gesture = Gesture.FocusLoss;
            _gestureLength = _random.Next(1, 120);
        }
        else if (roll < 76)
        {
            _gesture = Gesture.Minimise;
            _gestureLength = _random.Next(1, 60);
            host.SetFocus(false);
        }
        else if (roll < 80)
        {
            var (w, h) = _random.Next(3) == 0
                ? (_random.Next(1, 4000), _random.Next(1, 4000))
                : OddSizes[_random.Next(OddSizes.Length)];
            screen.Resize(w, h);
        }
        else if (roll < 81)
        {
            WantsRestart = true;
        }
        else
        {
            _gesture = Gesture.Idle;
            _gestureLength = 0;
            return;
        }

        // Resizes, restarts and a missing button end here, as they have no steps to count.
        if (_gesture == Gesture.Idle)
        {
            return;
        }

        _gestureFrame = 0;
    }

    private void StartDrag(Vector2 from, Vector2 to, int frames)
    {
        _gesture = Gesture.Drag;
        _from = from;
        _to = to;
        // The extra step keeps press and release on separate frames: even 0 frames gives a length
        // of 1, pressed on step 0 and released on step 1.
        _gestureLength = frames + 1;
        _focusLostMidDrag = _random.Next(12) == 0;
        _keyDuringDrag = _random.Next(10) == 0 ? Keys[_random.Next(Keys.Length)] : Key.None;

        // Sometimes the button comes up somewhere else than where the drag was heading: off the window, say.
        _releaseAt = _random.Next(6) == 0 ? OffWindow() : to;
    }

    private void StepDrag(GameHost host)
    {
        if (_gestureFrame == 0)
        {
            host.Input.SetPointer(_from, true);
            return;
        }

        if (_gestureFrame >= _gestureLength)
        {
            // A drag of length 2 has its key down on step 1, at t = 0.5, and no later move raises
            // it, so the release step has to.
            if (_keyDuringDrag != Key.None)
            {
                host.Input.SetKey(_keyDuringDrag, false);
            }

            host.Input.SetPointer(_releaseAt, false);
            // Brings back the focus a drag may have lost halfway; without that loss it merely sets
            // it again.
            host.SetFocus(true);
            return;
        }

        // For a length of 4 the moves are at 0.25, 0.5 and 0.75; the target itself is reached only
        // by the release, if that was not sent elsewhere.
        var t = (float)_gestureFrame / _gestureLength;
        host.Input.SetPointer(Vector2.Lerp(_from, _to, t), true);
        if (_keyDuringDrag != Key.None)
        {
            host.Input.SetKey(_keyDuringDrag, t is > 0.3f and < 0.6f);
        }

        // A length of 5 loses focus on step 2. For a length of 1 the half is step 0, which has
        // already returned, so focus stays.
        if (_focusLostMidDrag && _gestureFrame == _gestureLength / 2)
        {
            host.SetFocus(false);
        }
    }

    private Vector2? FighterPoint(GameHost host)
    {
        var scene = host.ActiveScene;
        var camera = scene is null ? null : Camera.MainOf(scene);
        if (scene is null || camera is null)
        {
            return null;
        }

        var fighters = scene.FindObjectsOfType<SingleDragableCharacter>();
        if (fighters.Length == 0)
        {
            return null;
        }

        var fighter = fighters[_random.Next(fighters.Length)];
        var screen = camera.WorldToScreenPoint(fighter.Transform.Position + new Vector3(0f, 0.8f, 0f));
        // A projection that is not finite gives null, and the caller then presses at a random
        // point instead.
        return float.IsFinite(screen.X) && float.IsFinite(screen.Y) ? new Vector2(screen.X, screen.Y) : null;
    }

    private Vector2 DropPoint(GameHost host)
    {
        var scene = host.ActiveScene;
        var camera = scene is null ? null : Camera.MainOf(scene);
        var roll = _random.Next(10);
        if (scene is not null && camera is not null && roll < 7)
        {
            var places = scene.FindObjectsOfType<NewSinglePlace>();
            if (places.Length > 0)
            {
                var place = places[_random.Next(places.Length)];
                var screen = camera.WorldToScreenPoint(place.GetPlaceSitPosition());
                if (float.IsFinite(screen.X) && float.IsFinite(screen.Y))
                {
                    return new Vector2(screen.X, screen.Y);
                }
            }
        }

        // Rolls of 0 to 6 also end here when there is no scene, camera, place or finite
        // projection, and become a random point; only a 9 goes straight off the window.
        return roll < 9 ? AnyPoint(host.Screen) : OffWindow();
    }

    private Button? AnyButton(GameHost host)
    {
        var scene = host.ActiveScene;
        if (scene is null)
        {
            return null;
        }

        var buttons = scene.FindObjectsOfType<Button>();
        var visible = new List<Button>(buttons.Length);
        foreach (var button in buttons)
        {
            if (button.IsVisible)
            {
                visible.Add(button);
            }
        }

        return visible.Count == 0 ? null : visible[_random.Next(visible.Count)];
    }

    private Vector2 AnyPoint(ScreenInfo screen) =>
        _random.Next(8) == 0 ? OffWindow() : new Vector2(_random.NextSingle() * screen.Width, _random.NextSingle() * screen.Height);

    /// <summary>
    /// Each case lies outside by at least one coordinate: x is −1 or less, or 100000, past the
    /// widest listed size of 16384, or y is ten million. The last is far out on both axes.
    /// </summary>
    private Vector2 OffWindow() => _random.Next(4) switch
    {
        0 => new Vector2(-1000f * _random.NextSingle() - 1f, _random.NextSingle() * 800f),
        1 => new Vector2(100000f, -5f),
        2 => new Vector2(_random.NextSingle() * 800f, 1e7f),
        _ => new Vector2(-1e9f, -1e9f),
    };
}
