using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using MergeSquad.Engine.Scenes;
using R3;

/// <summary>
/// Runs one attempt at a level: shows the saved level, puts the start screen up, starts the fight on request,
/// records the result (saving the progress on a win), shows the win or lose screen and reloads the scene for the
/// next attempt, which rebuilds everything from the saved progress.
/// </summary>
public sealed class MainGameController : Component
{
    private const string StartFormat = "Start_Level_{0}";
    private const string LevelFormat = "Level_{0}";
    private static readonly string[] ProgressionFormats = [StartFormat, LevelFormat];

    private readonly List<(string Format, int Number, string Name)> _progressionNames = [];

    /// <summary>Where a stored level index that names no level object leads, when that level object exists.</summary>
    private const int FallbackLevelIndex = 10;

    /// <summary>The level objects in play order; the one at the level index is shown.</summary>
    public SceneObject[] Levels = [];

    /// <summary>The level index of the level object shown, set once on creation.</summary>
    public readonly ReactiveProperty<int> CurrentLevel = new(0);

    private UIController _uiController = null!;

    // The old melee-only scene runs the level flow without these: its own fight calls the win and the loss.
    private CameraController? _cameraController;
    private NewFightController? _fightController;
    private TutorialController? _tutorialController;
    private NewCameraRaycastController? _cameraRaycastController;

    // Static on purpose: the advertisement manager's subscription outlives every scene reload. One set per
    // host thread, so test hosts running side by side do not hear each other.
    [ThreadStatic]
    private static Action? _onLevelLose;

    [ThreadStatic]
    private static Action? _onLevelWin;

    private readonly string _currentLevel = SaveFormat.LevelIndex;
    private readonly string _absoluteLevel = SaveFormat.AbsoluteLevel;

    /// <summary>Raised when the lose screen comes up.</summary>
    public static event Action? OnLevelLose
    {
        add => _onLevelLose += value;
        remove => _onLevelLose -= value;
    }

    /// <summary>Raised when the win screen comes up.</summary>
    public static event Action? OnLevelWin
    {
        add => _onLevelWin += value;
        remove => _onLevelWin -= value;
    }

    public bool IsGameStarted { get; private set; }

    /// <summary>The fight of this attempt ended: true for a win. Raised once, at the result.</summary>
    public event Action<bool>? FightEnded;

    /// <summary>The attempt has its result: the level was won or lost, and its card is on the way.</summary>
    public bool IsLevelOver { get; private set; }

    /// <summary>How many levels were won before this attempt began.</summary>
    public int LevelsWonBefore { get; private set; }

    /// <summary>Bound to the fight control.</summary>
    public void StartGame()
    {
        SendProgression(ProgressionStatus.Undefined, StartFormat, AbsoluteLevel() + 1);
        IsGameStarted = true;
        _cameraRaycastController?.ActivateController(false);
        _fightController?.StartFighting();
        _cameraController?.StartCameraMovement();
        _uiController.SetUI(UIType.InGame);
    }

    public void LevelWin()
    {
        var absolute = AbsoluteLevel();
        IsLevelOver = true;
        SendProgression(ProgressionStatus.Complete, LevelFormat, absolute + 1);
        _uiController.Collection.SetActive(false);
        _uiController.SetWinLevelNumber(absolute);
        // From the level shown, which is the stored index except where a damaged store held a negative one.
        var index = CurrentLevel.Value;
        Store.SetInt(_currentLevel, index + 1 == Levels.Length ? 0 : index + 1);
        Store.SetInt(_absoluteLevel, absolute + 1);
        Schedule(nameof(MakeParticles), 1f);
        Schedule(nameof(TurnOnWinUI), 2f);
        FightEnded?.Invoke(true);
        KeepTheResult();
    }

    /// <summary>
    /// The fight's result is on disk as soon as it is known: the next level, the money it paid and the statistics
    /// would otherwise wait for the next scene load, and a crash while the result card is up would lose the fight.
    /// The wheel's bonus comes later and is written with the next scene load, as before.
    /// </summary>
    private void KeepTheResult() => Store.Flush();

    public void LevelLose()
    {
        IsLevelOver = true;
        SendProgression(ProgressionStatus.Fail, LevelFormat, AbsoluteLevel() + 1);
        _uiController.Collection.SetActive(false);
        Schedule(nameof(TurnOnLoseUI), 2f);
        FightEnded?.Invoke(false);
        KeepTheResult();
    }

    /// <summary>Bound to the buttons of the win and lose screens: the next attempt, after the cover fades in.</summary>
    public void RestartScene()
    {
        _uiController.EnableBlackout(true);
        Schedule(nameof(InitSceneReset), 0.3f);
    }

    protected override void OnCreate()
    {
        foreach (var level in Levels)
        {
            level.SetActive(false);
        }

        var index = Store.GetInt(_currentLevel);
        Log.Write(index.ToString(CultureInfo.InvariantCulture) + "START");
        if (index >= Levels.Length)
        {
            // The saved index names no level object (the levels were cut down, say): go to the fallback level
            // where the build has one, else to the first.
            index = Levels.Length > FallbackLevelIndex ? FallbackLevelIndex : 0;
            Store.SetInt(_currentLevel, index);
            Store.Flush();
        }
        else if (index < 0)
        {
            index = 0;
        }

        Levels[index].SetActive(true);
        CurrentLevel.Value = index;
        LevelsWonBefore = AbsoluteLevel();

        _fightController = GetComponent<NewFightController>();
        _cameraController = GetComponent<CameraController>();
        _tutorialController = GetComponent<TutorialController>();
        _cameraRaycastController = GetComponent<NewCameraRaycastController>();
        _uiController = FindObjectOfType<UIController>()!;
    }

    protected override void OnEnabled() => Host.Localization.LanguageChanged += OnLanguageChanged;

    protected override void OnDisabled() => Host.Localization.LanguageChanged -= OnLanguageChanged;

    protected override void OnFirstFrame()
    {
        _cameraRaycastController?.ActivateController(true);
        _uiController.SetLevelNumber(AbsoluteLevel());
        _uiController.SetUI(UIType.Start);
        if (_fightController is not null)
        {
            _uiController.SubscribeFight(_fightController);
        }

        _tutorialController?.StartTutorial();
        _uiController.EnableBlackout(false);
        var shown = AbsoluteLevel() + 1;
        _progressionNames.EnsureCapacity(4);
        foreach (var format in ProgressionFormats)
        {
            ProgressionName(format, shown);
        }
    }

    protected override void OnDestroyed() => CurrentLevel.Dispose();

    /// <summary>Deletes every key of the saved progress; for maintenance only, nothing in the game calls it.</summary>
    [SuppressMessage("Style", "IDE0051", Justification = "A maintenance operation: kept for whoever debugs a save, never called by play.")]
    private void CleanSaves() => Store.DeleteAll();

    /// <summary>
    /// The count of levels won. Below 0 the store is damaged; one short of the top keeps the number the player sees
    /// (the count plus one) and the count after a win in range.
    /// </summary>
    private int AbsoluteLevel() => Math.Clamp(Store.GetInt(_absoluteLevel), 0, int.MaxValue - 1);

    private void SendProgression(ProgressionStatus status, string format, int levelNumber) =>
        Host.SendProgressionEvent(status, ProgressionName(format, levelNumber));

    /// <summary>
    /// An event's name for a level, made once per scene rather than in the frame that starts the fight: the names
    /// of the level shown are made as the board opens.
    /// </summary>
    private string ProgressionName(string format, int levelNumber)
    {
        for (var i = 0; i < _progressionNames.Count; i++)
        {
            var (madeFormat, madeNumber, name) = _progressionNames[i];
            if (ReferenceEquals(madeFormat, format) && madeNumber == levelNumber)
            {
                return name;
            }
        }

        var made = string.Format(CultureInfo.InvariantCulture, format, levelNumber);
        _progressionNames.Add((format, levelNumber, made));
        return made;
    }

    private void MakeParticles() => ParticlesManager.Instance?.MakeConfettiParticles();

    private void TurnOnWinUI()
    {
        _onLevelWin?.Invoke();
        _uiController.SetUI(UIType.Win);
    }

    private void TurnOnLoseUI()
    {
        _onLevelLose?.Invoke();
        _uiController.SetUI(UIType.Lose);
    }

    private void InitSceneReset() => Host.LoadScene(Scene.Name);

    private void OnLanguageChanged()
    {
        var absolute = AbsoluteLevel();
        _uiController.SetLevelNumber(absolute);
        _uiController.SetWinLevelNumber(absolute);
    }
}
