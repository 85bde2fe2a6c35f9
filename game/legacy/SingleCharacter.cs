using System.Numerics;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>
/// A fighter of the old melee-only squad. On the board it is lifted by a press, dragged with the pointer moved
/// straight onto two world axes, and on release moved to a free place, merged into an equal fighter or returned
/// to its own place; every new fighter claims the place under it this way on its first frame. In the fight it
/// walks at the nearest living enemy and strikes it.
/// </summary>
public sealed class SingleCharacter : LegacyFighter
{
    private const float LiftedHeight = 4.4f;
    private const float FloorRayRaise = 0.2f;
    private const string IsFloating = "IsFloating";

    /// <summary>How far the ray down to the board reaches, in world units.</summary>
    public int PlaceLayer = 10;

    public int GirlLevel;

    private Ray _ray;
    private RayHit _hit;
    private SinglePlace? _sitingPlace;
    private SinglePlace? _selectedPlace;
    private SinglePlace? _tempSelectedPlace;
    private Vector3 _characterPosition;
    private Vector3 _calculatedPosition;
    private Vector3 _startInput;
    private Vector3 _startPositionVector;
    private bool _characterPickedUp;
    private bool _newPlaceSelected;
    private bool _startCalculated;
    private bool _canUpgrade;

    public bool IsPickedUp => _characterPickedUp;

    public SinglePlace? SittingPlace => _sitingPlace;

    /// <summary>The place highlighted as the drop target, if any.</summary>
    public SinglePlace? SelectedPlace => _newPlaceSelected ? _selectedPlace : null;

    public bool CanUpgradeOnDrop => _canUpgrade;

    /// <summary>The enemy this fighter walks at or strikes.</summary>
    public SingleEnemyCharacter? Goal => _hasGoal ? _goalCharacter as SingleEnemyCharacter : null;

    public void PickUpCharacter()
    {
        _startCalculated = false;
        _characterPickedUp = true;
        if (_sitingPlace is null)
        {
            return;
        }

        _sitingPlace.FreePlace();
        var position = Transform.Position;
        _characterPosition = new Vector3(position.X, LiftedHeight, position.Z);
        Transform.Position = _characterPosition;
        _animator?.SetBool(IsFloating, true);
    }

    /// <summary>
    /// One drag step with the pointer's position in units of 600 pixels: moving it up the screen moves the fighter
    /// along +X, moving it right moves it along −Z.
    /// </summary>
    public void DragCharacter(Vector3 inputPosition)
    {
        if (_characterPickedUp)
        {
            if (!_startCalculated)
            {
                _startInput = inputPosition;
                _startPositionVector = Transform.Position;
                _startCalculated = true;
            }

            _calculatedPosition = new Vector3(
                _startPositionVector.X + inputPosition.Y - _startInput.Y,
                Transform.Position.Y,
                _startPositionVector.Z + _startInput.X - inputPosition.X);
            Transform.Position = _calculatedPosition;
        }

        _tempSelectedPlace = GetFloorDown();
        if (_tempSelectedPlace is null)
        {
            _selectedPlace?.SelectPlace(false);
            _newPlaceSelected = false;
            _canUpgrade = false;
            return;
        }

        if (_tempSelectedPlace.IsBusy())
        {
            // A fighter it cannot merge with leaves the last target as it was.
            if (!_tempSelectedPlace.CanMerge(this))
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
        _selectedPlace = _tempSelectedPlace;
        _selectedPlace.SelectPlace(true);
    }

    public void PlaceCharacter()
    {
        if (!_characterPickedUp)
        {
            return;
        }

        _animator?.SetBool(IsFloating, false);
        if (_canUpgrade)
        {
            _selectedPlace!.UpgradeCharacter(this);
            return;
        }

        _characterPickedUp = false;
        var target = _newPlaceSelected ? _selectedPlace! : _sitingPlace!;
        Transform.Position = target.GetPlaceSitPosition();
        target.TakePlace(this);
        target.SelectPlace(false);
        _sitingPlace = target;
    }

    /// <summary>The place straight below the fighter, if the ray down meets one.</summary>
    public SinglePlace? GetFloorDown()
    {
        _ray = new Ray(Transform.Position + (Vector3.UnitY * FloorRayRaise), -Vector3.UnitY);

        // The ray passes over the fighters standing on the board, so a fighter held over another finds its place.
        if (PhysicsWorld.Of(Scene).Raycast(_ray, out _hit, PlaceLayer, LegacyLayers.FloorRayMask)
            && _hit.SceneObject.CompareTag(TagManager.GetTag(TagType.SinglePlace)))
        {
            return _hit.SceneObject.GetComponent<SinglePlace>();
        }

        return null;
    }

    public override void TakeDamage(float amount, Transform enemy)
    {
        if (LoseHealth(amount))
        {
            return;
        }

        Flash();
        MakePunch(enemy);
    }

    protected override LegacyFighter? FindGoal(Vector3 position) => _characterController.GetEnemyCharacter(position);

    protected override void OnFirstFrame()
    {
        SetUpFighter();
        _calculatedPosition = Vector3.Zero;
        _sitingPlace = GetFloorDown();
        _characterPickedUp = true;
        PlaceCharacter();
    }
}
