using System.Numerics;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// The mouse's hand over the board: shown while a fighter is held, and over a squad fighter the board would lift
/// now (the same ray and test as the board's own pick). The ray is cast again only when the pointer has moved.
/// </summary>
public sealed class LiftableCursor : Component
{
    private NewCameraRaycastController _board = null!;
    private Camera _camera = null!;
    private Vector2 _lastPoint = new(float.NaN);
    private bool _overFighter;

    protected override void OnCreate()
    {
        _board = GetComponent<NewCameraRaycastController>()!;
        _camera = FindObjectOfType<Camera>()!;
    }

    protected override void OnFrame()
    {
        if (!_board.IsActivated)
        {
            _lastPoint = new Vector2(float.NaN);
            return;
        }

        if (_board.SelectedCharacter is not null)
        {
            Input.Cursor = PointerCursor.Hand;
            return;
        }

        var point = Input.PointerPosition;
        if (point != _lastPoint)
        {
            _lastPoint = point;
            // A widget over the fighter (a button, a panel's shade) takes the press, so no hand for the fighter.
            _overFighter = Scene.GetSystem<InterfaceSystem>().HitTest(point) is null
                && PhysicsWorld.Of(Scene).Raycast(_camera.ScreenPointToRay(point), out var hit, _board.CharacterLayer)
                && hit.SceneObject.CompareTag(TagManager.GetTag(TagType.Character))
                && hit.SceneObject.GetComponent<SingleDragableCharacter>() is not null;
        }

        if (_overFighter)
        {
            Input.Cursor = PointerCursor.Hand;
        }
    }
}
