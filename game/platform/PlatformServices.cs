using MergeSquad.Engine.Host;

/// <summary>The platform services a component reaches through its host; a service that is not set up does nothing.</summary>
public static class PlatformServices
{
    public static void SendProgressionEvent(this GameHost host, ProgressionStatus status, string eventName) =>
        host.Services.TryGet<IAnalytics>()?.ProgressionEvent(status, eventName);

    public static void MediumImpactPulse(this GameHost host) => host.Services.TryGet<IHaptics>()?.MediumImpact();
}
