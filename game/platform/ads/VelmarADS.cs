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
    public static void ShowRewardedVideo(Action? successCallback, Action? errorCallback) => successCallback?.Invoke();

    // The portal would call these two around its advertisement.
    private static void Pause()
    {
        _isAdsPlaying = true;
        AudioMute.PauseMusic();
        SDK.Pause.SetPause(true);
    }

    private static void Resume()
    {
        _isAdsPlaying = false;
        AudioMute.ResumeMusic();
        SDK.Pause.SetPause(false);
    }
}
