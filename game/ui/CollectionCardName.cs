using System.Globalization;
using MergeSquad.Engine.Scenes;

/// <summary>
/// Keeps a collection card's fighter name in the current language: the kind's name and the level the player
/// counts, written into the card's name (and onto the card at once if it is unlocked).
/// </summary>
public sealed class CollectionCardName : Component
{
    public string KindKey = string.Empty;
    public int Level;

    private SingleCollectionCell? _cell;

    protected override void OnCreate()
    {
        _cell = GetComponent<SingleCollectionCell>();
        Host.Localization.LanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroyed() => Host.Localization.LanguageChanged -= Refresh;

    private void Refresh()
    {
        if (_cell is null)
        {
            return;
        }

        var kind = Host.Localization.Translate(KindKey);
        if (kind.Length == 0)
        {
            return;
        }

        _cell.textName = string.Create(CultureInfo.CurrentCulture, $"{kind} {Level + 1}");
        if (!_cell.Hide.ActiveSelf)
        {
            _cell.Name.Text = _cell.textName;
        }
    }
}
