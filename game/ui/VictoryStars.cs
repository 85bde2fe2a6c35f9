using System.Globalization;
using System.Text;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// The win card's stars count the squad's health left at the end of the fight: one for the win, a second and a
/// third for coming out with more of it. The caption under them says so in numbers.
/// </summary>
public sealed class VictoryStars : Component
{
    public Image[] Stars = [];
    public TextLabel Caption = null!;

    /// <summary>The share of the squad's starting health each star asks to be left, in the stars' order.</summary>
    public float[] Thresholds = [0f, 0.35f, 0.7f];

    public Color EarnedColor = Color.White;
    public Color MissedColor = new(0.25f, 0.22f, 0.4f, 0.45f);

    private float _start;
    private float _left;
    private MainGameController? _flow;
    private bool _shown;
    private string? _captionSource;
    private CompositeFormat? _caption;

    /// <summary>How many stars the last fight earned.</summary>
    public int Earned { get; private set; }

    /// <summary>The share of the squad's starting health left, from 0 to 1.</summary>
    public float HealthLeft => _start <= 0f ? 0f : Math.Clamp(_left / _start, 0f, 1f);

    protected override void OnFirstFrame()
    {
        if (FindObjectOfType<NewFightController>() is { } fight)
        {
            // Only noted during the fight: the stars are worked out once, at its end.
            fight.OnAllyHealthInit += value =>
            {
                _start = value;
                _left = value;
            };
            fight.OnAllyHealthUpdate += value => _left = value;
        }

        _flow = FindObjectOfType<MainGameController>();
        Host.Localization.LanguageChanged += Show;
        Show();
    }

    protected override void OnFrame()
    {
        if (!_shown && _flow is { IsLevelOver: true })
        {
            _shown = true;
            Show();
        }
    }

    protected override void OnDestroyed() => Host.Localization.LanguageChanged -= Show;

    private void Show()
    {
        var left = HealthLeft;
        Earned = 0;
        for (var i = 0; i < Stars.Length; i++)
        {
            var earned = i < Thresholds.Length && (i == 0 || left >= Thresholds[i]);
            Stars[i].Color = earned ? EarnedColor : MissedColor;
            Earned += earned ? 1 : 0;
        }

        // The caption is written into the label's own room: the end of the fight is no time for a new string.
        var source = Host.Localization.Translate("HealthLeft");
        if (!ReferenceEquals(source, _captionSource))
        {
            _captionSource = source;
            _caption = CompositeFormat.Parse(source);
        }

        Caption.SetFormatted(_caption!, (int)MathF.Round(left * 100f), CultureInfo.CurrentCulture);
    }
}
