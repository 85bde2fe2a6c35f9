using System.Diagnostics.CodeAnalysis;

/// <summary>
/// The bridge to a web games portal's advertisement calls. The build has no portal, so the calls answer at once;
/// the flag that an advertisement plays is what the sound's muting asks about.
/// </summary>
public static class VelmarADS
{
    [ThreadStatic]
    private static bool _isAdsPlaying;

    public static bool IsAdsPlaying => _isAdsPlaying;

    public static void ShowInterstitial(Action? callback) => callback?.Invoke();

    /// <summary>Reports success at once; a portal that failed would run <paramref name="errorCallback"/>, which never happens here.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "The portal's call has an error path; this build never takes it.")]
    public static void ShowRewardedVideo(Action? successCallback, Action? errorCallback) => successCallback?.Invoke();

    // The portal would call these two around its advertisement; internal so that a test can stand in for it.
    internal static void Pause()
    {
        _isAdsPlaying = true;
        AudioMute.PauseMusic();
        SDK.Pause.SetPause(true);
    }

    internal static void Resume()
    {
        _isAdsPlaying = false;
        AudioMute.ResumeMusic();
        SDK.Pause.SetPause(false);
    }
}
