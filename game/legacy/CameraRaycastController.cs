using System.Numerics;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>
/// The old board's pointer input: the first frame of a press tries once to pick a fighter under the pointer,
/// the later frames of the same press drag it with the pointer's position in units of 600 pixels, and the
/// release drops it.
/// </summary>
public sealed class CameraRaycastController : Component, IPadBoard
{
    private const float PixelsPerUnit = 600f;

    /// <summary>How far the pick ray reaches, in world units.</summary>
    public int CharacterLayer = 100;

    private Ray _ray;
    private RayHit _hit;
    private Camera _camera = null!;
    private SingleCharacter? _selectedCharater;
    private Vector3 _touchPosition;
    private bool _isInputTaken;
    private bool _isCharacterSelected;

    [DesignerValue]
    private bool _isActivated;

    public bool IsActivated => _isActivated;

    /// <summary>The fighter being dragged, if any.</summary>
    public SingleCharacter? SelectedCharacter => _isCharacterSelected ? _selectedCharater : null;

    public bool IsCarrying => _isCharacterSelected;

    /// <summary>
    /// The old drag moves the fighter by the pointer's travel since the press (up the screen along +X, right
    /// along −Z, 600 pixels a unit) and drops it on the place beneath it: the pointer goes as far from the press
    /// as the place lies from the one it was lifted from.
    /// </summary>
    public Vector2 CarryPoint(Vector2 pressedAt, IPadPlace from, IPadPlace? to, Vector2 point)
    {
        if (to is null)
        {
            return point;
        }

        var d = to.GetPlaceSitPosition() - from.GetPlaceSitPosition();
        return pressedAt + (new Vector2(-d.Z, d.X) * PixelsPerUnit);
    }

    public void ActivateController(bool active) => _isActivated = active;

    protected override void OnCreate()
    {
        _touchPosition = Vector3.Zero;
        _camera = FindObjectOfType<Camera>()!;
    }

    protected override void OnFrame()
    {
        if (!_isActivated)
        {
            return;
        }

        if (Input.PointerHeld)
        {
            if (!_isInputTaken)
            {
                _isInputTaken = true;

                // A press the interface took (a button over the board) is not a pick.
                if (!Input.PointerOverInterface)
                {
                    Pick(Input.PointerPosition);
                }
            }
            else if (_isCharacterSelected)
            {
                var pointer = Input.PointerPosition;
                _touchPosition = new Vector3(pointer.X / PixelsPerUnit, pointer.Y / PixelsPerUnit, 0f);
                _selectedCharater!.DragCharacter(_touchPosition);
            }
        }

        if (Input.PointerReleased)
        {
            _isInputTaken = false;
            if (_isCharacterSelected)
            {
                _isCharacterSelected = false;
                _selectedCharater!.PlaceCharacter();
            }
        }
    }

    private void Pick(Vector2 screenPoint)
    {
        _ray = _camera.ScreenPointToRay(screenPoint);
        if (PhysicsWorld.Of(Scene).Raycast(_ray, out _hit, CharacterLayer)
            && _hit.SceneObject.CompareTag(TagManager.GetTag(TagType.Character))
            && _hit.SceneObject.GetComponent<SingleCharacter>() is { } character)
        {
            _selectedCharater = character;
            character.PickUpCharacter();
            _isCharacterSelected = true;
        }
    }
}
