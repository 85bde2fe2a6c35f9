using System.Numerics;

namespace MergeSquad.Engine;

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

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; private set; }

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

    public bool IsKeyHeld(Key key) => _keys[(int)key];

    public bool WasKeyPressed(Key key) => _keys[(int)key] && !_keysPrevious[(int)key];

    public bool WasKeyReleased(Key key) => !_keys[(int)key] && _keysPrevious[(int)key];

    /// <summary>Input source: the pointer's position and whether it is down now.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        if (down && !_pointerRaw)
        {
            _pointerPressedRaw = true;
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
        SetPointer(PointerPosition, false);
        Array.Clear(_keysRaw);
        Array.Clear(_keysTapped);
    }

    /// <summary>Start of a frame: what the source reported since the last frame becomes this frame's state.</summary>
    internal void BeginFrame()
    {
        // A press and release between two frames still counts as both, on this one frame.
        PointerPressed = _pointerPressedRaw;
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
    }
}
