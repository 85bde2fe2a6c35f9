using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Labels a gallery slot that holds no portrait (the gallery clears a slot by making its picture transparent),
/// so a blank reads as a fighter still to unlock rather than as a missing picture.
/// </summary>
public sealed class GallerySlotLabel : Component
{
    public Image Portrait = null!;
    public SceneObject Blank = null!;

    protected override void OnFrame()
    {
        var blank = Portrait.Color.A <= 0.01f;
        if (Blank.ActiveSelf != blank)
        {
            Blank.SetActive(blank);
        }
    }
}
