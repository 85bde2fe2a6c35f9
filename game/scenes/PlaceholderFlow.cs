/*
 * Runs a mock level from start screen to victory by firing Show and Hide triggers on the screens
 * and timing the later steps with Schedule. PlaceholderGameScene fills the public widget fields;
 * OnCreate attaches listeners only to those assigned by then. Play starts the fight, ShowWin ends
 * it, and Continue darkens the screen and reloads the scene.
 */
using MergeSquad.Engine;

/// <summary>
/// PLACEHOLDER: the little flow of <see cref="PlaceholderGameScene"/> (start, a pretend fight, victory, reload),
/// so the window has something real to show and click. It goes with the placeholder scenes.
/// </summary>
public class PlaceholderFlow : Component
{
    public AnimationController? StartScreen;
    public AnimationController? InGameScreen;
    public AnimationController? WinScreen;
    public AnimationController? Settings;
    public AnimationController? Blackout;
    public Button? PlayButton;
    public Button? BuyMeleeButton;
    public Button? BuyRangedButton;
    public Button? ContinueButton;
    public Button? SettingsButton;
    public Button? CloseSettingsButton;
    public TextLabel? MoneyLabel;
    public TextLabel? MeleePriceLabel;
    public TextLabel? RangedPriceLabel;
    public Slider? SquadBar;
    public Slider? EnemyBar;
    public AudioSource? Sounds;
    public int Money = 120;
    public int MeleePrice = 50;
    public int RangedPrice = 150;

    private static readonly AudioClip WinClip = new(SoundKinds.Win);
    private static readonly AudioClip PopClip = new(SoundKinds.Pop);

    private float _fightTime;
    private bool _fighting;

    public void Play()
    {
        StartScreen?.SetTrigger("Hide");
        InGameScreen?.SetTrigger("Show");
        _fighting = true;
        _fightTime = 0f;
        // Fits the drain rates in OnFrame: after 4 seconds the enemy bar has lost 0.96 of its
        // maximum and the squad bar 0.48, so victory arrives with the enemy almost empty.
        Schedule(nameof(ShowWin), 4f);
    }

    public void ShowWin()
    {
        _fighting = false;
        InGameScreen?.SetTrigger("Hide");
        WinScreen?.SetTrigger("Show");
        PlaySound(WinClip);
    }

    public void Continue()
    {
        Blackout?.SetTrigger("Show");
        // The same 0.3 seconds as the blackout's ShowSeconds in PlaceholderGameScene, so the
        // screen is dark before the scene is replaced.
        Schedule(nameof(Reload), 0.3f);
    }

    public void Reload() => Host.LoadScene(Scene.Name);

    protected override void OnCreate()
    {
        PlayButton?.AddListener(Play);
        ContinueButton?.AddListener(Continue);
        // The price is read at the click, not when the listener is attached, so it follows later
        // changes to MeleePrice.
        BuyMeleeButton?.AddListener(() => Buy(MeleePrice));
        BuyRangedButton?.AddListener(() => Buy(RangedPrice));
        SettingsButton?.AddListener(() => Settings?.SetTrigger("Show"));
        CloseSettingsButton?.AddListener(() => Settings?.SetTrigger("Hide"));
        Refresh();
    }

    protected override void OnFirstFrame()
    {
        // The blackout is built visible, so the scene opens covered and is revealed here as the
        // start screen comes in.
        Blackout?.SetTrigger("Hide");
        StartScreen?.SetTrigger("Show");
    }

    protected override void OnFrame()
    {
        if (!_fighting || SquadBar is null || EnemyBar is null)
        {
            return;
        }

        _fightTime += Time.DeltaTime;
        SquadBar.Value = SquadBar.MaxValue * (1f - (0.12f * _fightTime));
        EnemyBar.Value = EnemyBar.MaxValue * (1f - (0.24f * _fightTime));
    }

    private void Buy(int price)
    {
        if (Money < price)
        {
            return;
        }

        Money -= price;
        PlaySound(PopClip);
        Refresh();
    }

    /// <summary>
    /// Must run after each change to Money: it rewrites the amount and disables a buy button once
    /// its price is out of reach.
    /// </summary>
    private void Refresh()
    {
        if (MoneyLabel is not null)
        {
            MoneyLabel.Text = Money.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (BuyMeleeButton is not null)
        {
            BuyMeleeButton.Interactable = Money >= MeleePrice;
        }

        if (BuyRangedButton is not null)
        {
            BuyRangedButton.Interactable = Money >= RangedPrice;
        }
    }

    private void PlaySound(AudioClip clip) => Sounds?.PlayOneShot(clip);
}
