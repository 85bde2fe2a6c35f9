using MergeSquad.Engine.Scenes;

namespace SDK;

/// <summary>A placeholder for a store build's interstitial call; this build shows its interstitials elsewhere.</summary>
public sealed class ADS : Component
{
    public void ShowInterstitial()
    {
    }
}
