using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>
/// One place of the old melee-only board: whether a fighter stands on it, its highlight while it is a drag's
/// target, the merge rule, and its own saved value (0 empty, level + 1 busy). On creation it asks the roster to
/// put its saved fighter back; the fighter claims the place itself on its first frame.
/// </summary>
public sealed class SinglePlace : Component, IPadPlace
{
    /// <summary>Where a fighter on this place stands.</summary>
    public Transform CharacterPlace = null!;

    private GirlsLevelUpController _levelUpController = null!;
    private SingleCharacter? _characterOnPlace;
    private SpriteRenderer _selectSprite = null!;
    private string _placeSave = SaveFormat.LegacyPlacePrefix;
    private bool _isBusy;
    private bool _isSelected;

    /// <summary>The fighter that last took the place; it stays set after the place is freed.</summary>
    public SingleCharacter? CharacterOnPlace => _characterOnPlace;

    public bool IsSelected => _isSelected;

    /// <summary>This place's key in the saved progress.</summary>
    public string SaveKey => _placeSave;

    public bool IsBusy() => _isBusy;

    public void FreePlace()
    {
        _isBusy = false;
        SavePlace();
    }

    /// <summary>Written through on every change; the store flushes it with its next flush.</summary>
    public void SavePlace() => Store.SetInt(_placeSave, _isBusy ? LegacyPlaceValue.Pack(_characterOnPlace!.GirlLevel) : LegacyPlaceValue.Empty);

    /// <summary>Same level as the fighter here, and a template for the level above. Asked only of a busy place.</summary>
    public bool CanMerge(SingleCharacter character) =>
        _characterOnPlace!.GirlLevel == character.GirlLevel && character.GirlLevel + 1 < _levelUpController.Girls.Length;

    public void TakePlace(SingleCharacter character)
    {
        _characterOnPlace = character;
        _isBusy = true;
        SavePlace();
    }

    public Vector3 GetPlaceSitPosition() => CharacterPlace.Position;

    public Vector3? FighterFeet => _isBusy && _characterOnPlace is { IsDestroyed: false } fighter ? fighter.Transform.Position : null;

    public void SelectPlace(bool needToSelect)
    {
        if (needToSelect == _isSelected)
        {
            return;
        }

        _isSelected = needToSelect;
        _selectSprite.Enabled = needToSelect;
    }

    /// <summary>Merges the dragged fighter into the one standing here; the new fighter claims the place on its first frame.</summary>
    public void UpgradeCharacter(SingleCharacter character)
    {
        _isBusy = false;
        SavePlace();
        _levelUpController.LevelUpGirl(_characterOnPlace!);
        Destroy(character.SceneObject);
    }

    protected override void OnCreate()
    {
        _placeSave += SceneObject.Name;
        _selectSprite = GetComponentInChildren<SpriteRenderer>(includeInactive: true)!;
        _levelUpController = FindObjectOfType<GirlsLevelUpController>()!;
        _selectSprite.Enabled = false;
        _levelUpController.PlaceGirl(this, Store.GetInt(_placeSave));
    }
}
