using System.Numerics;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>
/// The board's pointer input: while switched on, a press on a squad fighter lifts it, holding drags it and the
/// release drops it. Off until the level flow switches it on; a release while off is ignored too.
/// </summary>
public sealed class NewCameraRaycastController : Component, IPadBoard
{
    /// <summary>How far the pick ray reaches, in world units.</summary>
    public int CharacterLayer = 100;

    private bool _isActivated;
    private Ray _ray;
    private RayHit _hit;
    private Camera _camera = null!;
    private SingleDragableCharacter? _selectedCharacter;
    private Vector3 _touchPosition;
    private bool _isCharacterSelected;
    private bool _closedForFight;
    private Vector2 _pressPosition;
    private bool _dragBegun;

    /// <summary>How far the pointer moves, as a share of the screen's height, before a press becomes a drag.</summary>
    private const float DragThreshold = 0.012f;

    public bool IsActivated => _isActivated;

    public SingleDragableCharacter? SelectedCharacter => _isCharacterSelected ? _selectedCharacter : null;

    public bool IsCarrying => _isCharacterSelected;

    /// <summary>A lifted fighter drops where the pointer is: the pointer goes where it is to land.</summary>
    public Vector2 CarryPoint(Vector2 pressedAt, IPadPlace from, IPadPlace? to, Vector2 point) => point;

    /// <summary>
    /// The fight walks the squad off the board: from its start until the scene reloads the board takes no drags,
    /// whatever switches it on again (the tutorial does on a purchase, and the F key's fight leaves the shop open).
    /// </summary>
    public void CloseForFight()
    {
        _closedForFight = true;
        ActivateController(false);
    }

    /// <summary>Switching off while a fighter is lifted puts it back on its place: no drop may land once the board is closed.</summary>
    public void ActivateController(bool active)
    {
        _isActivated = active && !_closedForFight;
        if (!active && _isCharacterSelected)
        {
            _isCharacterSelected = false;
            _selectedCharacter!.ReturnToPlace();
        }
    }

    protected override void OnCreate() => _camera = FindObjectOfType<Camera>()!;

    protected override void OnFrame()
    {
        if (!_isActivated)
        {
            return;
        }

        if (Input.PointerPressed)
        {
            // A press the interface took (a button over the board) is not a pick.
            // Where it went down: a flick quicker than a frame comes with the pointer already where it was let go.
            if (!Input.PointerOverInterface)
            {
                Pick(Input.PointerPressPosition);
            }
        }
        else if (Input.PointerHeld && _isCharacterSelected)
        {
            DragTo(Input.PointerPosition);
        }

        if (Input.PointerReleased && _isCharacterSelected)
        {
            // The pointer may have moved since the last frame's step (a flick, or a slow frame on a busy machine):
            // one more step where it is let go, so the drop lands under it and not on the tile it passed before.
            if (new Vector3(Input.PointerPosition, 0f) != _touchPosition)
            {
                DragTo(Input.PointerPosition);
            }

            _isCharacterSelected = false;
            _selectedCharacter!.PlaceCharacter();
        }
    }

    /// <summary>
    /// A fighter is held by its body, which the camera draws over the tile behind its own; so the drag only begins
    /// once the pointer has really moved. A press that is let go where it was made puts the fighter back, however
    /// long it was held.
    /// </summary>
    private void DragTo(Vector2 screenPoint)
    {
        if (!_dragBegun)
        {
            var threshold = DragThreshold * Math.Max(1, _camera.PixelHeight);
            if (Vector2.DistanceSquared(screenPoint, _pressPosition) < threshold * threshold)
            {
                return;
            }

            _dragBegun = true;
        }

        _touchPosition = new Vector3(screenPoint, 0f);
        _selectedCharacter!.DragCharacter(_touchPosition);
    }

    private void Pick(Vector2 screenPoint)
    {
        _ray = _camera.ScreenPointToRay(screenPoint);
        if (PhysicsWorld.Of(Scene).Raycast(_ray, out _hit, CharacterLayer)
            && _hit.SceneObject.CompareTag(TagManager.GetTag(TagType.Character))
            && _hit.SceneObject.GetComponent<SingleDragableCharacter>() is { } character)
        {
            _selectedCharacter = character;
            _touchPosition = new Vector3(screenPoint, 0f);
            _pressPosition = screenPoint;
            _dragBegun = false;
            character.PickUpCharacter();
            _isCharacterSelected = true;
        }
    }
}
