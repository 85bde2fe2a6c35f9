namespace MergeSquad.Tests.Harness;

/// <summary>Keeps every progression event the game sends, in order.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<(ProgressionStatus Status, string Name)> Events { get; } = [];

    public void ProgressionEvent(ProgressionStatus status, string eventName) => Events.Add((status, eventName));
}
