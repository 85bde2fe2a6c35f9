using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.UI;
using static InterfaceKit;

/// <summary>
/// Tells the player, once for each spell of trouble, that the progress is not being saved and why (the file locked
/// by another program, a full disk, a folder that may not be written): a strip under the top bar that shows for a
/// few seconds of real time and takes no clicks. Play goes on; the store keeps trying and says when it can save again.
/// </summary>
public sealed class SavingNotice : Component
{
    public const string KeyPrefix = "NotSaved";

    /// <summary>The strip that shows and hides; its label holds the text.</summary>
    public SceneObject? Strip;

    public TextLabel? Label;

    public float Seconds = 8f;

    private SaveTrouble _told;
    private double _shownAt = double.NaN;

    /// <summary>What the strip says now; empty while it is hidden.</summary>
    public string Shown => Strip?.ActiveSelf == true && Label is not null ? Label.Text : string.Empty;

    /// <summary>Puts the strip on a canvas of its own, over the screens and panels, in the window's shape.</summary>
    public static SavingNotice Build(Scene scene, bool portrait)
    {
        var canvas = Canvas(scene, "SavingNotice", sortOrder: 90);
        var size = portrait ? new Vector2(660f, 84f) : new Vector2(700f, 50f);
        var strip = Panel(canvas.Transform, "Strip", TopCenter, new Vector2(0f, portrait ? -236f : -92f), size, Color.FromHex("#3A1F2EE6"), 18f);
        strip.RaycastTarget = false;
        var label = Caption(strip.Transform, string.Empty, portrait ? 26f : 24f, Color.FromHex("#FFE3A3"));
        strip.SceneObject.SetActive(false);
        return canvas.SceneObject.AddComponent<SavingNotice>(n =>
        {
            n.Strip = strip.SceneObject;
            n.Label = label;
        });
    }

    protected override void OnCreate() => Host.Localization.LanguageChanged += Retell;

    protected override void OnDestroyed() => Host.Localization.LanguageChanged -= Retell;

    protected override void OnFrame()
    {
        var trouble = Store.Trouble;
        if (trouble != _told)
        {
            _told = trouble;
            if (trouble == SaveTrouble.None)
            {
                Hide();
            }
            else
            {
                Retell();
                _shownAt = Time.RealTime;
                Strip?.SetActive(true);
            }
        }
        else if (!double.IsNaN(_shownAt) && Time.RealTime - _shownAt >= Seconds)
        {
            Hide();
        }
    }

    private void Retell()
    {
        if (Label is not null && _told != SaveTrouble.None)
        {
            Label.Text = Host.Localization.Translate(KeyPrefix + _told);
        }
    }

    private void Hide()
    {
        _shownAt = double.NaN;
        Strip?.SetActive(false);
    }
}
