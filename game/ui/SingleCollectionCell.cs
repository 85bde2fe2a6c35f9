/*
 * Switches a collection card between its covered and revealed looks; UIController finds the card
 * by Index and reveals it, and creation covers it again.
 */
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>One card of the collection panel: locked ("???" under a cover) until its fighter is unlocked.</summary>
public sealed class SingleCollectionCell : Component
{
    public int Index;
    public SceneObject Hide = null!;
    public SceneObject Damage = null!;
    public SceneObject Health = null!;
    public new TextLabel Name = null!;
    /// <summary>
    /// Holds the real name apart from the label, whose own text is overwritten with "???" while the
    /// card is locked.
    /// </summary>
    public string textName = string.Empty;

    public void ActivateCell()
    {
        Name.Text = textName;
        Hide.SetActive(false);
        Damage.SetActive(true);
        Health.SetActive(true);
    }

    public void DisActivateCell()
    {
        Name.Text = "???";
        Hide.SetActive(true);
        Damage.SetActive(false);
        Health.SetActive(false);
    }

    protected override void OnCreate() => DisActivateCell();
}
