using System.Globalization;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// The collection's last page: the player's statistics, each row a name and a value. Values are written only
/// while the card can be seen and only when they change: the money earned changes with every hit of a fight,
/// and a fight's frames allocate nothing.
/// </summary>
public sealed class StatisticsCard : Component
{
    public TextLabel FightsWon = null!;
    public TextLabel FightsLost = null!;
    public TextLabel FightersMerged = null!;
    public TextLabel BestMelee = null!;
    public TextLabel BestRanged = null!;
    public TextLabel MoneyEarned = null!;
    public TextLabel TimePlayed = null!;

    private readonly int[] _shown = [-2, -2, -2, -2, -2, -2, -2];
    private PlayerStatistics? _statistics;
    private Widget? _face;
    private bool _wasSeen;
    private NumberFormatInfo _numbers = NumbersOf(null);

    /// <summary>"1 h 05 min", or "12 min" under an hour.</summary>
    public static string FormatTime(int seconds, string hoursFormat, string minutesFormat)
    {
        var minutes = Math.Max(0, seconds) / 60;
        return minutes >= 60
            ? string.Format(CultureInfo.InvariantCulture, hoursFormat, minutes / 60, (minutes % 60).ToString("00", CultureInfo.InvariantCulture))
            : string.Format(CultureInfo.InvariantCulture, minutesFormat, minutes);
    }

    // For the life of the scene, as the localized labels do: the collection is switched off at every fight's
    // result, and a subscription dropped and made again there would be made anew each time.
    protected override void OnCreate()
    {
        _statistics = FindObjectOfType<PlayerStatistics>();
        _face = GetComponent<Widget>();
        _numbers = NumbersOf(Host.Localization.Current?.Code);
        Host.Localization.LanguageChanged += Refresh;
    }

    protected override void OnDestroyed() => Host.Localization.LanguageChanged -= Refresh;

    protected override void OnFrame()
    {
        var seen = _face is not { IsVisible: false };
        if (seen)
        {
            Show(force: !_wasSeen);
        }

        _wasSeen = seen;
    }

    private void Refresh()
    {
        _numbers = NumbersOf(Host.Localization.Current?.Code);
        Show(force: true);
    }

    /// <summary>
    /// Whole numbers the way the language writes them: 45,659 in English, 45 659 in Russian (a space that does not
    /// break), 45.659 in Turkish. Kept here rather than taken from the system's culture data, whose separators differ
    /// between versions (some write Russian with a narrow space the game's font need not have).
    /// </summary>
    public static NumberFormatInfo NumbersOf(string? languageCode)
    {
        var separator = languageCode switch
        {
            "ru" => "\u00A0",
            "tr" => ".",
            _ => ",",
        };
        var numbers = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        numbers.NumberGroupSeparator = separator;
        return NumberFormatInfo.ReadOnly(numbers);
    }

    private void Show(bool force)
    {
        if (_statistics is not { } s)
        {
            return;
        }

        Number(0, FightsWon, s.FightsWon, force);
        Number(1, FightsLost, s.FightsLost, force);
        Number(2, FightersMerged, s.FightersMerged, force);
        Level(3, BestMelee, s.HighestLevel(ranged: false), force);
        Level(4, BestRanged, s.HighestLevel(ranged: true), force);
        Number(5, MoneyEarned, s.MoneyEarned, force);
        var minutes = s.SecondsPlayed / 60;
        if (force || _shown[6] != minutes)
        {
            _shown[6] = minutes;
            TimePlayed.Text = FormatTime(s.SecondsPlayed, Host.Localization.Translate("StatHours"), Host.Localization.Translate("StatMinutes"));
        }
    }

    private void Number(int row, TextLabel label, int value, bool force)
    {
        if (force || _shown[row] != value)
        {
            _shown[row] = value;
            label.Text = value.ToString("N0", _numbers);
        }
    }

    /// <summary>The level as the player counts them (from 1), or a dash before the first fighter of the kind.</summary>
    private void Level(int row, TextLabel label, int level, bool force)
    {
        if (force || _shown[row] != level)
        {
            _shown[row] = level;
            label.Text = level < 0 ? "—" : Host.Localization.Translate("Level") + " " + (level + 1).ToString(CultureInfo.InvariantCulture);
        }
    }
}
