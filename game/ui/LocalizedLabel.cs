using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>Keeps a label in the current language: the translation of <see cref="Key"/>, with an optional suffix.</summary>
public class LocalizedLabel : Component
{
    public string Key = string.Empty;

    /// <summary>Written after the translation, separated by a blank (a level number, say).</summary>
    public string Suffix = string.Empty;

    private TextLabel? _label;

    public void Refresh()
    {
        if (_label is null)
        {
            return;
        }

        var text = Host.Localization.Translate(Key);
        _label.Text = Suffix.Length == 0 ? text : $"{text} {Suffix}";
    }

    protected override void OnCreate()
    {
        _label = GetComponent<TextLabel>();
        Host.Localization.LanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroyed() => Host.Localization.LanguageChanged -= Refresh;
}
