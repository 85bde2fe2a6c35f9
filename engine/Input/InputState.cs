using System.Numerics;

namespace MergeSquad.Engine.Input;

/// <summary>
/// The primary pointer and the keyboard as the game reads them each frame. An input source (the window, or a
/// test's script) sets the raw state before each frame; the edges (pressed, released) are worked out here.
/// Screen positions are in pixels with the origin at the bottom left, y growing upward.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keysRaw = new bool[(int)Key.Count];
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _keysPrevious = new bool[(int)Key.Count];
    private readonly bool[] _keysTapped = new bool[(int)Key.Count];
    private bool _pointerRaw;
    private bool _pointerPressedRaw;
    private bool _pointerReleasedRaw;
    private Vector2 _pressPositionRaw;
    private readonly bool[] _padRaw = new bool[(int)PadButton.Count];
    private readonly bool[] _pad = new bool[(int)PadButton.Count];
    private readonly bool[] _padPrevious = new bool[(int)PadButton.Count];
    private readonly float[] _padAxes = new float[(int)PadAxis.Count];
    private Vector2 _mousePosition;
    private bool _mouseDown;

    /// <summary>How far a stick is pushed before it counts as the player's use of the pad.</summary>
    public const float StickDeadZone = 0.5f;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>
    /// Where this frame's press went down. It is <see cref="PointerPosition"/> except after a flick quicker than a
    /// frame (pressed, moved and let go between two frames), whose press was made where the pointer was before it
    /// moved: the board lifts what was pressed and drops it where the pointer was let go.
    /// </summary>
    public Vector2 PointerPressPosition { get; private set; }

    /// <summary>The pointer is down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer came up this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>
    /// Set by the interface when this frame's pointer press landed on a widget, so the board does not also take it.
    /// </summary>
    public bool PointerOverInterface { get; set; }

    /// <summary>
    /// The pointer's look this frame: the arrow at the start of every frame, a hand where the interface or the board
    /// finds something under the pointer that a press acts on. The window shows it.
    /// </summary>
    public PointerCursor Cursor { get; set; }

    /// <summary>A gamepad is plugged in.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>
    /// The player is playing with the gamepad: a button or the stick was last used, not the mouse. The pad then
    /// steers the pointer (<see cref="DrivePointer"/>), and the mouse takes it back once it moves or clicks.
    /// </summary>
    public bool PadInUse { get; private set; }

    public bool IsPadButtonHeld(PadButton button) => _pad[(int)button];

    public bool WasPadButtonPressed(PadButton button) => _pad[(int)button] && !_padPrevious[(int)button];

    public bool WasPadButtonReleased(PadButton button) => !_pad[(int)button] && _padPrevious[(int)button];

    public float PadAxisValue(PadAxis axis) => _padAxes[(int)axis];

    public bool IsKeyHeld(Key key) => _keys[(int)key];

    public bool WasKeyPressed(Key key) => _keys[(int)key] && !_keysPrevious[(int)key];

    public bool WasKeyReleased(Key key) => !_keys[(int)key] && _keysPrevious[(int)key];

    /// <summary>
    /// Input source: the pointer's position and whether it is down now. While the pad is in use, a mouse that
    /// neither moved nor changed its button since its last report leaves the pad's pointer alone.
    /// </summary>
    public void SetPointer(Vector2 position, bool down)
    {
        var changed = position != _mousePosition || down != _mouseDown;
        _mousePosition = position;
        _mouseDown = down;
        if (PadInUse)
        {
            if (!changed)
            {
                return;
            }

            PadInUse = false;
        }

        ApplyPointer(position, down);
    }

    /// <summary>
    /// The pad's cursor steers the pointer: the position and button take effect on the next frame, as a mouse's
    /// would, so the interface and the board take a pad's press by their usual paths. A press and a release given
    /// before the next frame count as a click.
    /// </summary>
    public void DrivePointer(Vector2 position, bool down)
    {
        if (PadInUse)
        {
            ApplyPointer(position, down);
        }
    }

    /// <summary>Input source: whether a gamepad is plugged in; unplugged, all its buttons are up.</summary>
    public void SetPadConnected(bool connected)
    {
        PadConnected = connected;
        if (!connected)
        {
            Array.Clear(_padRaw);
            Array.Clear(_padAxes);
        }
    }

    /// <summary>Input source: whether a gamepad button is down now.</summary>
    public void SetPadButton(PadButton button, bool down) => _padRaw[(int)button] = down;

    /// <summary>Input source: a stick axis now, −1 to 1.</summary>
    public void SetPadAxis(PadAxis axis, float value) => _padAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    private void ApplyPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        if (down && !_pointerRaw)
        {
            _pointerPressedRaw = true;
            _pressPositionRaw = position;
        }
        else if (!down && _pointerRaw)
        {
            _pointerReleasedRaw = true;
        }

        _pointerRaw = down;
    }

    /// <summary>Input source: moves the pointer without changing its button.</summary>
    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>Input source: whether a key is down now.</summary>
    public void SetKey(Key key, bool down) => _keysRaw[(int)key] = down;

    /// <summary>
    /// Input source: the key went down since the last frame, whether or not it is still down. A key tapped and let
    /// go between two frames is held for the next frame, so it counts once.
    /// </summary>
    public void TapKey(Key key) => _keysTapped[(int)key] = true;

    /// <summary>Input source: lets go of everything (the window lost focus, say).</summary>
    public void ReleaseAll()
    {
        ApplyPointer(PointerPosition, false);
        Array.Clear(_keysRaw);
        Array.Clear(_keysTapped);
        Array.Clear(_padRaw);
        Array.Clear(_padAxes);
    }

    /// <summary>Start of a frame: what the source reported since the last frame becomes this frame's state.</summary>
    internal void BeginFrame()
    {
        // A press and release between two frames still counts as both, on this one frame.
        PointerPressed = _pointerPressedRaw;
        PointerPressPosition = _pointerPressedRaw ? _pressPositionRaw : PointerPosition;
        PointerReleased = _pointerReleasedRaw;
        PointerHeld = _pointerRaw || _pointerPressedRaw;
        _pointerPressedRaw = false;
        _pointerReleasedRaw = false;
        PointerOverInterface = false;
        Cursor = PointerCursor.Arrow;

        Array.Copy(_keys, _keysPrevious, _keys.Length);
        for (var i = 0; i < _keys.Length; i++)
        {
            _keys[i] = _keysRaw[i] || _keysTapped[i];
        }

        Array.Clear(_keysTapped);

        Array.Copy(_pad, _padPrevious, _pad.Length);
        Array.Copy(_padRaw, _pad, _pad.Length);
        for (var i = 0; i < _pad.Length; i++)
        {
            if (_pad[i] && !_padPrevious[i])
            {
                PadInUse = true;
            }
        }

        for (var i = 0; i < _padAxes.Length; i++)
        {
            if (MathF.Abs(_padAxes[i]) >= StickDeadZone)
            {
                PadInUse = true;
            }
        }
    }
}
