using System.Globalization;
using MergeSquad.Engine.Reactive;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;
using R3;

/// <summary>
/// Says what the environment bar counts: how many levels are left until the scenery changes, read from the
/// environment records the bar itself follows.
/// </summary>
public sealed class EnvironmentProgressLabel : Component
{
    public EnvironmentController Environments = null!;
    public TextLabel Label = null!;

    private int _levelIndex;

    /// <summary>Levels until the next scenery, counting the one being played; 0 when every level looks the same.</summary>
    public int LevelsLeft { get; private set; }

    protected override void OnFirstFrame()
    {
        Environments.MainGameController.CurrentLevel.Subscribe(Show).AddTo(this);
        Host.Localization.LanguageChanged += Refresh;
    }

    protected override void OnDestroyed() => Host.Localization.LanguageChanged -= Refresh;

    private void Show(int levelIndex)
    {
        _levelIndex = levelIndex;
        Refresh();
    }

    private void Refresh()
    {
        var records = Environments.Environments;
        var count = records.Length;
        LevelsLeft = 0;
        if (count == 0)
        {
            Label.Text = string.Empty;
            return;
        }

        var reduced = ((_levelIndex % count) + count) % count;
        var now = SceneryAt(records, reduced);
        for (var k = 1; k <= count; k++)
        {
            if (SceneryAt(records, (reduced + k) % count) != now)
            {
                LevelsLeft = k;
                break;
            }
        }

        Label.Text = LevelsLeft switch
        {
            0 => string.Empty,
            1 => Host.Localization.Translate("NextLandOne"),
            _ => string.Format(CultureInfo.CurrentCulture, Host.Localization.Translate("NextLand"), LevelsLeft),
        };
    }

    /// <summary>The scenery the bar's rule picks for a reduced index: the last record reached, else the first.</summary>
    private static SceneObject? SceneryAt(LevelEnvironment[] records, int reduced)
    {
        var chosen = 0;
        for (var i = 0; i < records.Length; i++)
        {
            if (records[i].level <= reduced)
            {
                chosen = i;
            }
        }

        return records[chosen].environmentObject;
    }
}
