using System.Globalization;
using System.Numerics;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Makes the levels that come round again harder: every pass through the level objects multiplies the enemies'
/// health and damage by the designer's factors, and on every <see cref="BossEvery"/>-th level a boss stands alone
/// in place of the level's enemies. It sits before the level flow on the central object, so the enemies are made
/// strong before the level object that holds them is first shown.
/// </summary>
public sealed class LongGameController : Component
{
    /// <summary>Far beyond any squad: keeps an endless run of wins from growing an enemy past a finite health.</summary>
    public const float MaxMultiplier = 1e6f;

    private const string AbsoluteLevelKey = SaveFormat.AbsoluteLevel;
    private const string RoundKey = "Round";
    private const string BossKey = "Boss";

    /// <summary>The level objects in play order, the same the level flow shows.</summary>
    public SceneObject[] Levels = [];

    public float HealthFactor = 1f;
    public float DamageFactor = 1f;

    /// <summary>A boss on the levels whose number, as the player sees it, divides by this; 0 for none.</summary>
    public int BossEvery;

    /// <summary>The boss templates in the order they come, over and over.</summary>
    public SceneObject[] BossTemplates = [];

    public Vector3 BossPosition = new(5f, 0f, 0f);
    public Quaternion BossRotation = Quaternion.Identity;

    /// <summary>Where the boss stands, as tall as it is drawn: kept in the board's view on a boss level.</summary>
    public ViewBox BossView;

    /// <summary>Shows the pass from the second on ("Round 2"); hidden on the first.</summary>
    public SceneObject? RoundCaption;
    public TextLabel? RoundLabel;

    /// <summary>Shown on a boss level: the boss's own health bar and its caption.</summary>
    public SceneObject? BossPanel;
    public Slider? BossHealthBar;
    public TextLabel? BossCaption;

    private NewSingleCharacter? _boss;
    private NewFightController? _fight;

    /// <summary>Passes played before this one: 0 on the first time through the level objects.</summary>
    public int Pass { get; private set; }

    public float HealthMultiplier { get; private set; } = 1f;

    public float DamageMultiplier { get; private set; } = 1f;

    /// <summary>The boss of this level, if it is a boss level.</summary>
    public NewSingleCharacter? Boss => _boss;

    /// <summary>Whether the level the player sees as <paramref name="levelNumber"/> (1 and up) is a boss level.</summary>
    public static bool IsBossLevel(int levelNumber, int bossEvery) => bossEvery > 0 && levelNumber > 0 && levelNumber % bossEvery == 0;

    /// <summary>The factor a pass count raises a per-pass factor to, held below <see cref="MaxMultiplier"/>.</summary>
    public static float Multiplier(float factor, int pass) =>
        (float)Math.Min(MaxMultiplier, Math.Pow(Math.Max(1f, factor), Math.Max(0, pass)));

    protected override void OnCreate()
    {
        var absolute = Math.Clamp(Store.GetInt(AbsoluteLevelKey), 0, int.MaxValue - 1);
        Pass = Levels.Length == 0 ? 0 : absolute / Levels.Length;
        HealthMultiplier = Multiplier(HealthFactor, Pass);
        DamageMultiplier = Multiplier(DamageFactor, Pass);
        var bossLevel = BossTemplates.Length > 0 && IsBossLevel(absolute + 1, BossEvery);

        var enemies = new List<NewSingleCharacter>();
        foreach (var level in Levels)
        {
            enemies.Clear();
            level.GetComponentsInChildren(enemies, includeInactive: true);
            foreach (var enemy in enemies)
            {
                if (!enemy.IsEnemy)
                {
                    continue;
                }

                if (bossLevel)
                {
                    enemy.SceneObject.SetActive(false);
                }
                else
                {
                    Strengthen(enemy);
                }
            }
        }

        if (bossLevel)
        {
            // Copied under a holder that is still off, so the boss is made strong before it is created.
            var holder = Scene.CreateObject("Boss");
            holder.SetActive(false);
            var template = BossTemplates[((absolute + 1) / BossEvery - 1) % BossTemplates.Length];
            _boss = Instantiate(template, BossPosition, BossRotation, holder.Transform).GetComponent<NewSingleCharacter>()!;
            Strengthen(_boss);
            holder.SetActive(true);
        }

        // A boss is taller than the enemies the board's view was made to show: the view makes room for it too.
        _fight = FindObjectOfType<NewFightController>();
        if (_boss is not null && FindObjectOfType<CameraFovFitter>() is { } fitter)
        {
            fitter.KeepInView = [.. fitter.KeepInView, BossView];
        }

        // The boss's bar comes with the fight, as the two sides' bars do: before it the power row already
        // weighs the boss, and the board's view keeps the room the bar would take.
        BossPanel?.SetActive(false);
        if (BossHealthBar is not null && _boss is not null)
        {
            BossHealthBar.MaxValue = _boss.Health;
            BossHealthBar.Value = _boss.Health;
        }
    }

    protected override void OnEnabled() => Host.Localization.LanguageChanged += ShowTexts;

    protected override void OnDisabled() => Host.Localization.LanguageChanged -= ShowTexts;

    protected override void OnFirstFrame() => ShowTexts();

    protected override void OnFrame()
    {
        if (_boss is not null && BossPanel is { ActiveSelf: false } && _fight?.IsFighting == true)
        {
            BossPanel.SetActive(true);
        }

        if (_boss is not null && BossHealthBar is not null)
        {
            BossHealthBar.Value = _boss.Health;
        }
    }

    private void Strengthen(NewSingleCharacter enemy)
    {
        enemy.Health *= HealthMultiplier;
        enemy.DamageAmount *= DamageMultiplier;

        // A fighter already created has sized its bar for the health it had.
        if (enemy.GetComponentInChildren<Slider>(includeInactive: true) is { } bar)
        {
            bar.MaxValue = enemy.Health;
            bar.Value = enemy.Health;
        }
    }

    private void ShowTexts()
    {
        RoundCaption?.SetActive(Pass > 0);
        if (RoundLabel is not null)
        {
            RoundLabel.Text = string.Format(CultureInfo.InvariantCulture, Host.Localization.Translate(RoundKey), Pass + 1);
        }

        if (BossCaption is not null)
        {
            BossCaption.Text = Host.Localization.Translate(BossKey);
        }
    }
}
