using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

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
/// A standing fighter's body is drawn over the tile behind its own, so the place under the pointer is taken only
/// where the pointer is on no other squad fighter's figure; on a figure, that fighter's place is the target: a
/// player drops onto the twin they see, not onto the tile hidden behind it.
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
    private BoxCollider? _pickBox;
    private NewGirlsLevelUpController? _roster;
    private SellSlot? _sellSlot;
    private FullBoardNotice? _notice;
    private bool _overSellSlot;

    /// <summary>Localization key of the line that says two twins at the top level cannot merge.</summary>
    public const string TopLevelKey = "TopLevelNoMerge";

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

        if (Scene.FindSystem<Renderables>() is { } renderables)
        {
            renderables.OverInterface = SceneObject;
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
        var overSlot = _characterPickedUp && _sellSlot is not null && _sellSlot.IsUnder(new Vector2(inputPosition.X, inputPosition.Y));
        _overSellSlot = overSlot && _sellSlot!.Takes(this);
        _sellSlot?.Hover(overSlot ? this : null);
        var pointerRay = camera.ScreenPointToRay(new Vector2(inputPosition.X, inputPosition.Y));
        var figure = _overSellSlot ? null : PlaceOfFigureOn(pointerRay);
        if (figure is { IsTaken: true } && !figure.CanMerge(this))
        {
            // A drop on a fighter that cannot take it puts this one back: the tile hidden behind that fighter, which
            // the pointer crossed on its way, is not what the player aimed at. Its twin at the top level says why.
            ChooseDropTarget(null);
            if (figure.CharacterOnPlace is { } other && other.GirlLevel == GirlLevel && other.IsRanged == IsRanged)
            {
                _notice?.Tell(TopLevelKey);
            }

            return;
        }

        ChooseDropTarget(_overSellSlot ? null : (figure ?? PlaceUnderPointer(pointerRay)));
    }

    /// <summary>
    /// How far along the ray it first meets this fighter's pick box, the box a press takes it by; false when the
    /// ray misses it.
    /// </summary>
    public bool FigureHitBy(Ray ray, out float distance)
    {
        distance = 0f;
        if (_pickBox is not { IsAlive: true, Enabled: true } box)
        {
            return false;
        }

        // In the box's own frame the test is one of axis-aligned slabs; the scale of a growing fighter comes along.
        var toLocal = Transform.WorldToLocal;
        var origin = Vector3.Transform(ray.Origin, toLocal) - box.Center;
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = box.Size * 0.5f;
        var enter = float.NegativeInfinity;
        var leave = float.PositiveInfinity;
        if (!Slab(origin.X, direction.X, half.X, ref enter, ref leave)
            || !Slab(origin.Y, direction.Y, half.Y, ref enter, ref leave)
            || !Slab(origin.Z, direction.Z, half.Z, ref enter, ref leave)
            || leave < 0f)
        {
            return false;
        }

        // The local direction keeps the world ray's parameter, so the distance is the world one.
        distance = MathF.Max(enter, 0f);
        return true;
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

        // A fighter the slot turned away is let go over it: the slot goes back to rest.
        _sellSlot?.Hover(null);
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

        if (Scene.FindSystem<Renderables>() is { } renderables && renderables.OverInterface == SceneObject)
        {
            renderables.OverInterface = null;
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
        _pickBox = GetComponent<BoxCollider>();
        _roster = FindObjectOfType<NewGirlsLevelUpController>();
        _animator = GetComponentInChildren<AnimationController>();
        _sellSlot = FindObjectOfType<SellSlot>();
        _notice = FindObjectOfType<FullBoardNotice>();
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

    private static bool Slab(float origin, float direction, float half, ref float enter, ref float leave)
    {
        if (MathF.Abs(direction) < 1e-9f)
        {
            return origin >= -half && origin <= half;
        }

        var a = (-half - origin) / direction;
        var b = (half - origin) / direction;
        enter = MathF.Max(enter, MathF.Min(a, b));
        leave = MathF.Min(leave, MathF.Max(a, b));
        return enter <= leave;
    }

    /// <summary>The place of the nearest other squad fighter whose figure the ray meets, if any.</summary>
    private NewSinglePlace? PlaceOfFigureOn(Ray ray)
    {
        if (_roster is null)
        {
            return null;
        }

        NewSinglePlace? nearest = null;
        var nearestDistance = float.PositiveInfinity;
        foreach (var place in _roster._places)
        {
            if (!place.IsTaken || place.CharacterOnPlace is not { IsAlive: true } other || other == this
                || !other.FigureHitBy(ray, out var distance) || distance >= nearestDistance)
            {
                continue;
            }

            nearest = place;
            nearestDistance = distance;
        }

        return nearest;
    }

    private NewSinglePlace? PlaceUnderPointer(Ray ray)
    {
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
