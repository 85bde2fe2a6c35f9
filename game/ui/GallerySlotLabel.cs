using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Labels a gallery slot that holds no portrait (the gallery clears a slot by making its picture transparent),
/// so a blank reads as a fighter still to unlock rather than as a missing picture (while one is left to unlock).
/// </summary>
public sealed class GallerySlotLabel : Component
{
    public Image Portrait = null!;
    public SceneObject Blank = null!;

    /// <summary>The gallery the slot belongs to; with every fighter unlocked a blank slot is simply empty.</summary>
    public UI.UnlockedGirlsList? Gallery;

    protected override void OnFrame()
    {
        var blank = Portrait.Color.A <= 0.01f && Gallery is not { AllUnlocked: true };
        if (Blank.ActiveSelf != blank)
        {
            Blank.SetActive(blank);
        }
    }
}
