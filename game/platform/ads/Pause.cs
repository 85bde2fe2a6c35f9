using MergeSquad.Engine.Host;

namespace SDK;

/// <summary>Freezes and restores the game clock around an advertisement.</summary>
public static class Pause
{
    /// <summary>The host whose clock is frozen; the running game's, one per host thread.</summary>
    [ThreadStatic]
    private static GameHost? _host;

    /// <summary>Tells the pause which game it freezes (the game sets this when its scene loads).</summary>
    public static void Attach(GameHost host) => _host = host;

    public static void SetPause(bool isPause)
    {
        if (_host is { } host)
        {
            host.Time.TimeScale = isPause ? 0f : 1f;
        }
    }
}
