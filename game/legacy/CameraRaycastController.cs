using System.Numerics;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>
/// The old board's pointer input: the first frame of a press tries once to pick a fighter under the pointer,
/// the later frames of the same press drag it with the pointer's position in units of 600 pixels, and the
/// release drops it.
/// </summary>
public sealed class CameraRaycastController : Component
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
