/*
 * Turns calls from the game and presses on the interface into animator triggers, label texts,
 * slider values and icon states. OnCreate must run first: it fetches the screens' animators and
 * the roster, sizes the trigger array and connects the buttons, and OnFirstFrame then shows the
 * stored switches. After that, outside code pushes in the screen, money and level, while
 * SubscribeFight lets fight events drive the health bars. The collection reads its unlocked
 * fighters from the roster, and the sound and vibration switches keep their state in the store
 * rather than in fields here.
 */
using System.Globalization;
using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Drives the screen widgets: the four screens by their "Show" and "Hide" triggers, the blackout around scene
/// reloads, the money and level captions, the two health bars of the fight, the buy controls' tint, the
/// new-fighter panel, the settings panel with its sound and vibration switches, and the collection panel.
/// </summary>
public sealed class UIController : Component
{
    /// <summary>
    /// The last level caption made, with the word and number it was made from; LevelCaption changes
    /// all three together.
    /// </summary>
    private string? _caption;
    private string? _captionWord;
    private int _captionNumber;

    private const string ShowTrigger = "Show";
    private const string HideTrigger = "Hide";
    private const string AudioKey = SaveFormat.Audio;
    private const string VibrationKey = SaveFormat.Vibration;

    public SceneObject StartUI = null!;
    public SceneObject WinUI = null!;
    public SceneObject LoseUI = null!;
    public SceneObject InGameUI = null!;
    public SceneObject Collection = null!;
    public TextLabel MoneyAmountStart = null!;
    public Image BuyMeleeGirlImage = null!;
    public Image BuyRangedGirlImage = null!;
    public Color ActiveColor = Color.White;
    public Color DisactiveColor = Color.Gray;
    public Button ShowGirlsCollectionButton = null!;
    public Slider AllyHealthSlider = null!;
    public Slider EnemyHealthSlider = null!;
    public TextLabel LevelNumber = null!;
    public TextLabel MoneyAmountInGame = null!;
    public Button BackButton = null!;
    public Button HideGirlsCollectionButton = null!;
    public Button NextPageButton = null!;
    public Button PreviousPageButton = null!;
    public AnimationController GirlsCollectionAnimator = null!;
    /// <summary>
    /// One anchored position of the collection's content for each page, so the length of this array
    /// is the number of pages.
    /// </summary>
    public Vector3[] _girlsPages = [];
    public LayoutRect _contentTransform = null!;
    public SingleCollectionCell[] _collectionCells = [];
    public Button ShowSettingsButton = null!;
    public Button HideSettingsButton = null!;
    public Button VibrationButton = null!;
    public Button AudioButton = null!;
    public SceneObject AudioOn = null!;
    public SceneObject AudioOff = null!;
    public SceneObject VibroOn = null!;
    public SceneObject VibroOff = null!;
    public AnimationController SettingsAnimator = null!;
    public TextLabel WinLevelNumber = null!;
    public AnimationController NewGirlPanelAnimator = null!;
    public Image NewGirlImage = null!;

    private NewGirlsLevelUpController _girlsLevelUpController = null!;
    private AnimationController _startUIAnimator = null!;
    private AnimationController _winUIAnimator = null!;
    private AnimationController _loseUIAnimator = null!;
    private AnimationController _inGameUIAnimator = null!;

    [DesignerValue]
    private AnimationController _blackoutAnimator = null!;

    /// <summary>
    /// One trigger for each screen in the order start, in-game, win, lose; SetUI refills it on
    /// every call, so changing screens needs no new array.
    /// </summary>
    private string[] _triggers = [];
    /// <summary>
    /// Carries the portrait from ShowNewGirl to ShowNewGirlPanel, which is scheduled by name and
    /// takes no argument.
    /// </summary>
    private Sprite? _newGirlSprite;
    /// <summary>
    /// Index into _girlsPages, moved only by NextPage and PreviousPage, which keep it within the
    /// array.
    /// </summary>
    private int _currentCollectionPage;

    public AnimationController BlackoutAnimator
    {
        get => _blackoutAnimator;
        set => _blackoutAnimator = value;
    }

    public int CurrentCollectionPage => _currentCollectionPage;

    /// <summary>Shows one screen and hides the other three: every screen gets a trigger on every call.</summary>
    public void SetUI(UIType type)
    {
        // Every slot goes back to "Hide" first, otherwise the screen shown by the previous call
        // would get "Show" again beside the new one.
        for (var i = 0; i < _triggers.Length; i++)
        {
            _triggers[i] = HideTrigger;
        }

        // These numbers must match the order in which the animators are triggered below. A type
        // outside the four gives -1, which leaves every slot at "Hide" and so hides all the
        // screens.
        var shown = type switch
        {
            UIType.Start => 0,
            UIType.InGame => 1,
            UIType.Win => 2,
            UIType.Lose => 3,
            _ => -1,
        };
        if (shown >= 0)
        {
            _triggers[shown] = ShowTrigger;
        }

        _startUIAnimator.SetTrigger(_triggers[0]);
        _inGameUIAnimator.SetTrigger(_triggers[1]);
        _winUIAnimator.SetTrigger(_triggers[2]);
        _loseUIAnimator.SetTrigger(_triggers[3]);
    }

    public void EnableBlackout(bool state) => _blackoutAnimator.SetTrigger(state ? ShowTrigger : HideTrigger);

    /// <summary>The wallet's whole coins, digit for digit (a float shows ten digits and more rounded, with an exponent).</summary>
    public void SetMoneyAmount(int amount)
    {
        MoneyAmountInGame.SetNumber(string.Empty, amount, CultureInfo.CurrentCulture);
        MoneyAmountStart.SetNumber(string.Empty, amount, CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// Chosen by the argument's type: an int goes to the overload above, and only a float, or a
    /// value that converts to float but not to int, comes here.
    /// </summary>
    public void SetMoneyAmount(float amount)
    {
        var text = amount.ToString(CultureInfo.CurrentCulture);
        MoneyAmountInGame.Text = text;
        MoneyAmountStart.Text = text;
    }

    public void SetLevelNumber(int number) => LevelNumber.Text = LevelCaption(number);

    public void SetWinLevelNumber(int number) => WinLevelNumber.Text = LevelCaption(number);

    /// <summary>Binds the two health bars to the fight's totals for the life of the scene.</summary>
    public void SubscribeFight(IFightController fightController)
    {
        // The initial total becomes both the maximum and the value, so a bar starts full; later
        // updates move the value alone. The handlers are lambdas that are not kept, so they cannot
        // be removed one by one, and a second call with the same controller would attach a second
        // set.
        fightController.OnAllyHealthInit += value =>
        {
            AllyHealthSlider.MaxValue = value;
            AllyHealthSlider.Value = value;
        };
        fightController.OnAllyHealthUpdate += value => AllyHealthSlider.Value = value;
        fightController.OnEnemyHealthInit += value =>
        {
            EnemyHealthSlider.MaxValue = value;
            EnemyHealthSlider.Value = value;
        };
        fightController.OnEnemyHealthUpdate += value => EnemyHealthSlider.Value = value;
    }

    /// <summary>
    /// Changes the tint only; whether a press on the control buys anything is not decided here.
    /// </summary>
    public void EnableBuyMeleeGirl(bool state) => BuyMeleeGirlImage.Color = state ? ActiveColor : DisactiveColor;

    public void EnableBuyRangedGirl(bool state) => BuyRangedGirlImage.Color = state ? ActiveColor : DisactiveColor;

    /// <summary>Announces a newly reached fighter level: the panel hides, then shows the portrait half a second later.</summary>
    public void ShowNewGirl(Sprite newGirlSprite)
    {
        // A second call before the half second is over replaces the stored portrait, so the panel
        // then opens with the newer one.
        NewGirlPanelAnimator.SetTrigger(HideTrigger);
        _newGirlSprite = newGirlSprite;
        Schedule(nameof(ShowNewGirlPanel), 0.5f);
    }

    /// <summary>Unlocks the collection cards of every unlocked fighter; cards never lock again until the scene reloads.</summary>
    public void UpdateGirlsCollection()
    {
        foreach (var template in _girlsLevelUpController.GetUnlockedGirls())
        {
            // The roster's Index is matched against the card's own Index, so the order of the
            // cards in the array does not matter. The search stops at the first match, hence each
            // Index should belong to one card; a fighter without a card is passed over.
            foreach (var cell in _collectionCells)
            {
                if (cell.Index == template.Index)
                {
                    cell.ActivateCell();
                    break;
                }
            }
        }
    }

    public void NextPage()
    {
        // With three pages the last index is 2: from 1 the test is 2 <= 2 and the page turns, from
        // 2 it is 3 <= 2 and nothing happens. With no pages it is 1 <= -1, so the empty array is
        // not read.
        if (_currentCollectionPage + 1 <= _girlsPages.Length - 1)
        {
            _currentCollectionPage++;
            ShowCollectionPage();
        }
    }

    public void PreviousPage()
    {
        if (_currentCollectionPage - 1 >= 0)
        {
            _currentCollectionPage--;
            ShowCollectionPage();
        }
    }

    protected override void OnCreate()
    {
        // SetUI writes to and reads four slots, so it would fail on the empty array the field
        // starts with.
        _triggers = new string[4];
        _startUIAnimator = StartUI.GetComponent<AnimationController>()!;
        _winUIAnimator = WinUI.GetComponent<AnimationController>()!;
        _loseUIAnimator = LoseUI.GetComponent<AnimationController>()!;
        _inGameUIAnimator = InGameUI.GetComponent<AnimationController>()!;
        _girlsLevelUpController = GetComponent<NewGirlsLevelUpController>()!;
        // SetUI only sends triggers and does not activate objects, so all four screens are
        // switched on here, including any that the scene left off.
        StartUI.SetActive(true);
        WinUI.SetActive(true);
        LoseUI.SetActive(true);
        InGameUI.SetActive(true);

        ShowGirlsCollectionButton.AddListener(OpenGirlsCollection);
        HideGirlsCollectionButton.AddListener(CloseGirlsCollection);
        ShowSettingsButton.AddListener(OpenSettings);
        HideSettingsButton.AddListener(CloseSettings);
        NextPageButton.AddListener(NextPage);
        PreviousPageButton.AddListener(PreviousPage);
        BackButton.AddListener(CloseGirlsCollection);
        // A press passes false and so flips the setting; OnFirstFrame passes true, which shows the
        // stored one without writing to the store.
        VibrationButton.AddListener(() => SetVibration(false));
        AudioButton.AddListener(() => SetAudio(false));
    }

    protected override void OnFirstFrame()
    {
        SetVibration(true);
        SetAudio(true);
    }

    /// <summary>"Level 12": the win screen shows the caption the board showed, made again only for another number or language.</summary>
    private string LevelCaption(int number)
    {
        var word = Host.Localization.Translate("Level");
        // The word is compared by reference, which is cheap and can only err towards making the
        // caption again: an equal word in another string object gives the same text.
        if (number != _captionNumber || !ReferenceEquals(word, _captionWord) || _caption is null)
        {
            // Level numbers count from 0 and the player's from 1, so number 11 reads "Level 12".
            _caption = string.Format(CultureInfo.CurrentCulture, "{0} {1}", word, number + 1);
            _captionNumber = number;
            _captionWord = word;
        }

        return _caption;
    }

    private void ShowNewGirlPanel()
    {
        NewGirlImage.Sprite = _newGirlSprite;
        NewGirlPanelAnimator.SetTrigger(ShowTrigger);
    }

    private void ShowCollectionPage()
    {
        // The content is moved as a whole to bring the page into view; the Z of the stored
        // position is not used.
        var page = _girlsPages[_currentCollectionPage];
        _contentTransform.AnchoredPosition = new Vector2(page.X, page.Y);
        UpdatePageArrows();
    }

    /// <summary>An arrow that has no page to go to is greyed and takes no press.</summary>
    private void UpdatePageArrows()
    {
        // With three pages, page 0 greys only this arrow, page 1 neither and page 2 only the next
        // one; with one page or none both are greyed.
        if (PreviousPageButton is not null)
        {
            PreviousPageButton.Interactable = _currentCollectionPage > 0;
        }

        if (NextPageButton is not null)
        {
            NextPageButton.Interactable = _currentCollectionPage < _girlsPages.Length - 1;
        }
    }

    /// <summary>
    /// Cards are unlocked before the panel shows, so fighters gained since the last visit appear at
    /// once. The arrows are set here too, because until a page is turned nothing else has set them.
    /// The page is not reset, so the collection opens where it was left.
    /// </summary>
    private void OpenGirlsCollection()
    {
        UpdateGirlsCollection();
        UpdatePageArrows();
        GirlsCollectionAnimator.SetTrigger(ShowTrigger);
    }

    private void CloseGirlsCollection()
    {
        UpdateGirlsCollection();
        GirlsCollectionAnimator.SetTrigger(HideTrigger);
    }

    private void OpenSettings() => SettingsAnimator.SetTrigger(ShowTrigger);

    private void CloseSettings() => SettingsAnimator.SetTrigger(HideTrigger);

    /// <summary>Shows the stored setting; a press (not forced) flips it first. Only exactly 1 counts as on.</summary>
    private void SetAudio(bool isForce) => ShowSwitch(AudioKey, isForce, AudioOn, AudioOff);

    private void SetVibration(bool isForce) => ShowSwitch(VibrationKey, isForce, VibroOn, VibroOff);

    /// <summary>
    /// Reads the store each time, so no copy here can go stale. On a press, a stored On becomes Off
    /// and any other value becomes On; the local flag is flipped with it so that the icons match
    /// what was just written.
    /// </summary>
    private void ShowSwitch(string key, bool isForce, SceneObject onIcon, SceneObject offIcon)
    {
        var on = Store.GetInt(key) == SaveFormat.On;
        if (!isForce)
        {
            Store.SetInt(key, on ? SaveFormat.Off : SaveFormat.On);
            on = !on;
        }

        // Exactly one of the two icons is active after each call.
        onIcon.SetActive(on);
        offIcon.SetActive(!on);
    }
}
