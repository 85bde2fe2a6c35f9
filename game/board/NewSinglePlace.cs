using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>
/// One place of the squad board: whether a fighter stands on it and which, its highlight while it is a drag's
/// target, the merge rule, and its own saved value, written through at every change so the board survives a
/// restart. On creation it asks the roster to put its saved fighter back.
/// </summary>
public sealed class NewSinglePlace : Component, IPadPlace
{
    /// <summary>Where a fighter on this place stands.</summary>
    public Transform CharacterPlace = null!;

    private NewGirlsLevelUpController _levelUpController = null!;
    private SingleDragableCharacter? _characterOnPlace;
    private SpriteRenderer _selectSprite = null!;
    private string _placeSave = SaveFormat.PlacePrefix;
    private bool _isSelected;

    public bool IsTaken { get; private set; }

    /// <summary>The fighter last put here; it stays set after the place is freed.</summary>
    public SingleDragableCharacter? CharacterOnPlace => _characterOnPlace;

    public bool IsSelected => _isSelected;

    /// <summary>This place's key in the saved progress.</summary>
    public string SaveKey => _placeSave;

    public void TakePlace(SingleDragableCharacter character)
    {
        _characterOnPlace = character;
        IsTaken = true;
        SaveData();
    }

    public void FreePlace()
    {
        IsTaken = false;
        SaveData();
    }

    /// <summary>Same level, same kind, and a next level to merge into. Asked only of a taken place.</summary>
    public bool CanMerge(SingleDragableCharacter character)
    {
        var occupant = _characterOnPlace!;
        var templates = character.IsRanged ? _levelUpController.GirlsRanged : _levelUpController.Girls;
        return occupant.GirlLevel == character.GirlLevel
            && occupant.IsRanged == character.IsRanged
            && character.GirlLevel + 1 < templates.Length;
    }

    /// <summary>Merges the dragged fighter into the one standing here; the new fighter claims the place on its first frame.</summary>
    public void UpgradeCharacter(SingleDragableCharacter character)
    {
        IsTaken = false;
        SaveData();
        _levelUpController.LevelUpGirl(_characterOnPlace!);
        Destroy(character.SceneObject);
    }

    public void SelectPlace(bool needToSelect)
    {
        if (needToSelect && !_isSelected)
        {
            _isSelected = true;
            _selectSprite.Enabled = true;
        }
        else if (!needToSelect && _isSelected)
        {
            _isSelected = false;
            _selectSprite.Enabled = false;
        }
    }

    public Vector3 GetPlaceSitPosition() => CharacterPlace.Position;

    public Vector3? FighterFeet => IsTaken && _characterOnPlace is { IsDestroyed: false } fighter ? fighter.Transform.Position : null;

    protected override void OnCreate()
    {
        _placeSave += SceneObject.Name;
        _selectSprite = GetComponentInChildren<SpriteRenderer>(includeInactive: true)!;
        _levelUpController = FindObjectOfType<NewGirlsLevelUpController>()!;
        _selectSprite.Enabled = false;

        var saved = Store.GetInt(_placeSave, PlaceValue.Empty);
        if (!PlaceValue.IsEmpty(saved))
        {
            _levelUpController.PlaceGirl(this, saved);
        }
    }

    private void SaveData()
    {
        Store.SetInt(_placeSave, IsTaken ? PlaceValue.Pack(_characterOnPlace!.GirlLevel, _characterOnPlace.IsRanged) : PlaceValue.Empty);
        Store.Flush();
    }
}
