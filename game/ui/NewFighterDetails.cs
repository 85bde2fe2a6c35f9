using System.Globalization;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Fills the new-fighter card with the fighter behind its portrait: the kind's name, the level the player counts
/// and its damage and health, found among the roster's templates by the portrait the card was given.
/// </summary>
public sealed class NewFighterDetails : Component
{
    public Image Portrait = null!;
    /// <summary>The roster whose templates the portraits belong to; the older board has none, and its card shows only the portrait.</summary>
    public NewGirlsLevelUpController? Roster;
    public TextLabel FighterName = null!;
    public TextLabel Level = null!;
    public TextLabel Damage = null!;
    public TextLabel Health = null!;
    public Image DamageIcon = null!;
    public Sprite MeleeDamageSprite = null!;
    public Sprite RangedDamageSprite = null!;

    private Sprite? _shown;
    private NewSingleCharacter? _fighter;

    /// <summary>The template the card shows, once it has been given a portrait.</summary>
    public NewSingleCharacter? Fighter => _fighter;

    protected override void OnFirstFrame() => Host.Localization.LanguageChanged += Refresh;

    protected override void OnDestroyed() => Host.Localization.LanguageChanged -= Refresh;

    protected override void OnFrame()
    {
        if (Portrait.Sprite == _shown)
        {
            return;
        }

        _shown = Portrait.Sprite;
        _fighter = Roster is null ? null : Find(Roster.Girls) ?? Find(Roster.GirlsRanged);
        Refresh();
    }

    private NewSingleCharacter? Find(SceneObject[] templates)
    {
        foreach (var template in templates)
        {
            if (template.GetComponent<NewSingleCharacter>() is { } fighter && fighter.Icon == _shown)
            {
                return fighter;
            }
        }

        return null;
    }

    private void Refresh()
    {
        if (_fighter is not { } f)
        {
            FighterName.Text = Level.Text = Damage.Text = Health.Text = string.Empty;
            return;
        }

        FighterName.Text = Host.Localization.Translate(f.IsRanged ? "RangedName" : "MeleeName");
        Level.Text = string.Format(CultureInfo.CurrentCulture, "{0} {1}", Host.Localization.Translate("Level"), f.GirlLevel + 1);
        Damage.Text = f.DamageAmount.ToString("0", CultureInfo.CurrentCulture);
        Health.Text = f.Health.ToString("0", CultureInfo.CurrentCulture);
        DamageIcon.Sprite = f.IsRanged ? RangedDamageSprite : MeleeDamageSprite;
    }
}
