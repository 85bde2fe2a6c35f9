using System.Numerics;
using MergeSquad.Engine;

/// <summary>
/// The board side of a squad fighter: lifted by a press, dragged in a horizontal plane under the pointer, and on
/// release moved to a free place, merged into an equal fighter, or returned to its own place. Every new fighter
/// also claims the place under it this way on its first frame.
/// </summary>
/// <remarks>
/// The drop target is the place the pointer is over, not the place straight under the lifted fighter. The drag
/// keeps the offset between the pointer and the fighter, and a player holds a fighter by its body: with the
/// pointer on a tile's centre the fighter's feet hang about its middle's height times the cotangent of the view's
/// pitch nearer the camera (some 0.6 to 0.8 of a tile from behind the squad), so the place under the fighter was
/// often the row in front of the one pointed at. Only a view from nearly straight above would shrink that, and it
/// would show neither the enemies nor fighters of today's size.
/// </remarks>
public sealed class SingleDragableCharacter : Component
{
    /// <summary>The world height a lifted fighter hangs at, whatever the height of its place.</summary>
    public const float LiftedHeight = 4.4f;
    private const float FloorRayRaise = 0.2f;
    private const float FloorRayLength = 100f;
    private const float PointerRayLength = 500f;
    private const string IsFloating = "IsFloating";

    /// <summary>The layers of the places' colliders, for the ray down to the board.</summary>
    public int PlaceLayer = PhysicsLayers.Everything;

    public int GirlLevel;
    public bool IsRanged;

    private AnimationController? _animator;
    private NewSinglePlace? _sittingPlace;
    private NewSinglePlace? _selectedPlace;
    private Vector3 _characterPosition;
    private Vector3 _calculatedPosition;
    private Vector3 _startInput;
    private Vector3 _startPositionVector;
    private bool _characterPickedUp;
    private bool _newPlaceSelected;
    private bool _dragStartCalculated;
    private bool _canUpgrade;
    private InfinitePlane _boardPlane;
    private Vector3 _startBoardPoint;
    private OutlineHighlight? _outline;
    private SellSlot? _sellSlot;
    private bool _overSellSlot;

    public bool IsPickedUp => _characterPickedUp;

    public NewSinglePlace? SittingPlace => _sittingPlace;

    /// <summary>The place highlighted as the drop target, if any.</summary>
    public NewSinglePlace? SelectedPlace => _newPlaceSelected ? _selectedPlace : null;

    public bool CanUpgradeOnDrop => _canUpgrade;

    public void PickUpCharacter()
    {
        _dragStartCalculated = false;
        _characterPickedUp = true;
        var position = Transform.Position;
        _characterPosition = new Vector3(position.X, LiftedHeight, position.Z);
        Transform.Position = _characterPosition;
        _animator?.SetBool(IsFloating, true);
        if (_outline is not null)
        {
            _outline.Enabled = true;
        }
    }

    /// <summary>One drag step with the pointer's screen position (z is 0).</summary>
    public void DragCharacter(Vector3 inputPosition)
    {
        var camera = Camera.MainOf(Scene)!;
        if (_characterPickedUp)
        {
            if (!_dragStartCalculated)
            {
                _dragStartCalculated = true;
                _startInput = inputPosition;
                _startPositionVector = Transform.Position;
                _boardPlane = new InfinitePlane(Vector3.UnitY, _startPositionVector);
                var startRay = camera.ScreenPointToRay(new Vector2(_startInput.X, _startInput.Y));
                _boardPlane.Raycast(startRay, out var startDistance);
                _startBoardPoint = startRay.GetPoint(startDistance);
            }

            var ray = camera.ScreenPointToRay(new Vector2(inputPosition.X, inputPosition.Y));
            if (_boardPlane.Raycast(ray, out var distance))
            {
                var point = ray.GetPoint(distance);
                _calculatedPosition.X = _startPositionVector.X + point.X - _startBoardPoint.X;
                _calculatedPosition.Z = point.Z + _startPositionVector.Z - _startBoardPoint.Z;
            }

            _calculatedPosition.Y = Transform.Position.Y;
            Transform.Position = _calculatedPosition;
        }

        // Over the sell slot the board has no target: the drop sells.
        _overSellSlot = _characterPickedUp && _sellSlot is not null && _sellSlot.IsUnder(new Vector2(inputPosition.X, inputPosition.Y));
        _sellSlot?.Hover(_overSellSlot ? this : null);
        ChooseDropTarget(_overSellSlot ? null : PlaceUnderPointer(camera, inputPosition));
    }

    public void PlaceCharacter()
    {
        if (!_characterPickedUp)
        {
            return;
        }

        if (_overSellSlot && _sellSlot is not null)
        {
            _overSellSlot = false;
            _sellSlot.Sell(this);
            return;
        }

        if (_canUpgrade)
        {
            _sittingPlace!.FreePlace();
            _selectedPlace!.UpgradeCharacter(this);
            return;
        }

        _animator?.SetBool(IsFloating, false);
        _characterPickedUp = false;
        if (_outline is not null)
        {
            _outline.Enabled = false;
        }

        if (!_newPlaceSelected)
        {
            Transform.Position = _sittingPlace!.CharacterPlace.Position;
            _sittingPlace.TakePlace(this);
            _sittingPlace.SelectPlace(false);
            return;
        }

        Transform.Position = _selectedPlace!.CharacterPlace.Position;
        _selectedPlace.TakePlace(this);
        _selectedPlace.SelectPlace(false);
        _sittingPlace!.FreePlace();
        _sittingPlace = _selectedPlace;
        _newPlaceSelected = false;
    }

    /// <summary>Ends a drag without a drop: the lifted fighter goes back onto its own place.</summary>
    public void ReturnToPlace()
    {
        if (!_characterPickedUp)
        {
            return;
        }

        _selectedPlace?.SelectPlace(false);
        _newPlaceSelected = false;
        _canUpgrade = false;
        _overSellSlot = false;
        _sellSlot?.Hover(null);
        PlaceCharacter();
    }

    protected override void OnFirstFrame()
    {
        _outline = GetComponent<OutlineHighlight>();
        _animator = GetComponentInChildren<AnimationController>();
        _sellSlot = FindObjectOfType<SellSlot>();
        _sittingPlace = GetFloorDown();
        _characterPickedUp = true;
        PlaceCharacter();
    }

    private void ChooseDropTarget(NewSinglePlace? place)
    {
        if (place is null || place == _sittingPlace)
        {
            _selectedPlace?.SelectPlace(false);
            _newPlaceSelected = false;
            _canUpgrade = false;
            return;
        }

        if (place.IsTaken)
        {
            if (!place.CanMerge(this))
            {
                return;
            }

            _canUpgrade = true;
        }
        else
        {
            _canUpgrade = false;
        }

        _newPlaceSelected = true;
        _selectedPlace?.SelectPlace(false);
        _selectedPlace = place;
        place.SelectPlace(true);
    }

    private NewSinglePlace? PlaceUnderPointer(Camera camera, Vector3 inputPosition)
    {
        var ray = camera.ScreenPointToRay(new Vector2(inputPosition.X, inputPosition.Y));
        if (PhysicsWorld.Of(Scene).Raycast(ray, out var hit, PointerRayLength, PlaceLayer)
            && hit.SceneObject.CompareTag(TagManager.GetTag(TagType.SinglePlace)))
        {
            return hit.SceneObject.GetComponent<NewSinglePlace>();
        }

        return null;
    }

    private NewSinglePlace? GetFloorDown()
    {
        var origin = Transform.Position + new Vector3(0f, FloorRayRaise, 0f);
        if (PhysicsWorld.Of(Scene).Raycast(origin, -Vector3.UnitY, out var hit, FloorRayLength, PlaceLayer)
            && hit.SceneObject.CompareTag(TagManager.GetTag(TagType.SinglePlace)))
        {
            return hit.SceneObject.GetComponent<NewSinglePlace>();
        }

        return null;
    }
}
