using MergeSquad.Engine.Scenes;

/// <summary>
/// The first-run guidance in three phases: buy a fighter, merge two, start the fight. Each phase shows its own
/// objects and switches the board input and the fight control to suit it; the phases done and the free tutorial
/// fighter are remembered in the saved progress.
/// </summary>
public sealed class TutorialController : Component
{
    public SceneObject FightButton = null!;
    public SceneObject[] FirstPhaseObjects = [];
    public SceneObject[] SecondPhaseObjects = [];
    public SceneObject[] ThirdPhaseObjects = [];

    private readonly string _firstPhaseComplete = SaveFormat.TutorialPhaseOneDone;
    private readonly string _secondPhaseComplete = SaveFormat.TutorialPhaseTwoDone;
    private readonly string _thirdPhaseComplete = SaveFormat.TutorialPhaseThreeDone;
    private readonly string _isFirst = SaveFormat.TutorialFreeFighterGiven;
    private NewCameraRaycastController _raycastController = null!;
    private NewGirlsLevelUpController _girlsController = null!;
    private bool _isFirstPhaseComplete;
    private bool _isSecondPhaseComplete;
    private bool _isThirdPhaseComplete;

    /// <summary>All three phases are done: buying, merging and the first fight.</summary>
    public bool IsComplete => _isFirstPhaseComplete && _isSecondPhaseComplete && _isThirdPhaseComplete;

    /// <summary>Shows the first pending phase among buying and merging; a pending fight phase is not shown again.</summary>
    public void StartTutorial()
    {
        if (!_isFirstPhaseComplete)
        {
            ActivateFirstPart();
        }
        else if (!_isSecondPhaseComplete)
        {
            ActivateSecondPart();
        }
    }

    public void ActivateFirstPart()
    {
        if (Store.GetInt(_isFirst) != SaveFormat.Set)
        {
            Store.SetInt(_isFirst, SaveFormat.Set);
            _girlsController.AddGirl(GirlType.Melee, isTutorGirl: true);
        }

        SetActive(FirstPhaseObjects, true);
        FightButton.SetActive(false);
        _raycastController.ActivateController(false);
    }

    public void ActivateSecondPart()
    {
        SetActive(FirstPhaseObjects, false);
        SetActive(SecondPhaseObjects, true);
        _raycastController.ActivateController(true);
        FightButton.SetActive(false);
    }

    public void ActivateThirdPart()
    {
        SetActive(FirstPhaseObjects, false);
        SetActive(SecondPhaseObjects, false);
        SetActive(ThirdPhaseObjects, true);
        _raycastController.ActivateController(true);
        FightButton.SetActive(true);
    }

    public void EndTutorial()
    {
        SetActive(FirstPhaseObjects, false);
        SetActive(SecondPhaseObjects, false);
        SetActive(ThirdPhaseObjects, false);
    }

    /// <summary>A purchase placed a fighter (the buy controls call this).</summary>
    public void CharacterBought()
    {
        // The next step asks for a merge: a purchase that leaves the free brawler without a twin (a mage bought
        // first) keeps this step, whose hand points at the brawler's button, instead of asking for the impossible.
        if (_isFirstPhaseComplete || !_girlsController.HasTwins())
        {
            return;
        }

        _isFirstPhaseComplete = true;
        Store.SetInt(_firstPhaseComplete, SaveFormat.Set);
        ActivateSecondPart();
    }

    /// <summary>A merge is about to create a fighter of the next level.</summary>
    public void CharacterUpgraded()
    {
        if (_isSecondPhaseComplete)
        {
            return;
        }

        _isSecondPhaseComplete = true;
        Store.SetInt(_secondPhaseComplete, SaveFormat.Set);
        ActivateThirdPart();
    }

    /// <summary>
    /// A fight starts. Whatever phase shows goes away with it: a fight phase shown again after an earlier fight
    /// (one started while buying or merging was pending) would otherwise stay over the battle to its end.
    /// </summary>
    public void StartFight()
    {
        if (!_isThirdPhaseComplete)
        {
            _isThirdPhaseComplete = true;
            Store.SetInt(_thirdPhaseComplete, SaveFormat.Set);
        }

        EndTutorial();
    }

    protected override void OnCreate()
    {
        _raycastController = GetComponent<NewCameraRaycastController>()!;
        _girlsController = GetComponent<NewGirlsLevelUpController>()!;
        _isFirstPhaseComplete = Store.GetInt(_firstPhaseComplete) == SaveFormat.Set;
        _isSecondPhaseComplete = Store.GetInt(_secondPhaseComplete) == SaveFormat.Set;
        _isThirdPhaseComplete = Store.GetInt(_thirdPhaseComplete) == SaveFormat.Set;
        SetActive(FirstPhaseObjects, false);
        SetActive(SecondPhaseObjects, false);
        SetActive(ThirdPhaseObjects, false);
    }

    private static void SetActive(SceneObject[] objects, bool active)
    {
        foreach (var obj in objects)
        {
            obj.SetActive(active);
        }
    }
}
