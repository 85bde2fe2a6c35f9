using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Keeps the old board's screen in step with its fight, however the fight was started (the control or the F
/// key): once it runs, the board takes no more drags and the in-game screen replaces the start screen. Until
/// then the add control is usable only while a place is free. The fighters' level badges go with the board.
/// </summary>
public sealed class LegacyBattleHud : Component
{
    public CharacterFightController FightController = null!;
    public CameraRaycastController RaycastController = null!;
    public GirlsLevelUpController LevelUpController = null!;
    public UIController UIController = null!;
    public Button AddButton = null!;

    /// <summary>The name of the level badges over the squad's heads, put away when the fight starts.</summary>
    public string BadgeName = string.Empty;

    private bool _fightShown;

    protected override void OnFrame()
    {
        if (_fightShown)
        {
            return;
        }

        if (FightController.IsFighting)
        {
            _fightShown = true;
            RaycastController.ActivateController(false);
            if (RaycastController.SelectedCharacter is { } carried)
            {
                carried.PlaceCharacter();
            }

            UIController.SetUI(UIType.InGame);
            foreach (var text in FindObjectsOfType<WorldText>())
            {
                if (text.Name == BadgeName)
                {
                    text.SceneObject.SetActive(false);
                }
            }

            return;
        }

        AddButton.Interactable = LevelUpController.CanAddGirl();
    }
}
