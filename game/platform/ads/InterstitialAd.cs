using MergeSquad.Engine.Scenes;

/// <summary>The interstitial ad object: a full-screen advertisement between attempts.</summary>
public sealed class InterstitialAd : Component
{
    /// <summary>Starts showing an advertisement and returns at once; without a provider nothing shows.</summary>
    public void Present() => Host.Services.TryGet<IAdProvider>()?.ShowInterstitial();
}
