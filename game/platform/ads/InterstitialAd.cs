using MergeSquad.Engine;

/// <summary>The interstitial ad object: a full-screen advertisement between attempts.</summary>
public sealed class InterstitialAd : Component
{
    /// <summary>How many times it was asked to show, in this scene.</summary>
    public int PresentCount { get; private set; }

    /// <summary>Starts showing an advertisement and returns at once; without a provider nothing shows.</summary>
    public void Present()
    {
        PresentCount++;
        Host.Services.TryGet<IAdProvider>()?.ShowInterstitial();
    }
}
