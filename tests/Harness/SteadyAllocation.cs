namespace MergeSquad.Tests.Harness;

/// <summary>
/// What a piece allocates once warm, measured a few times over. Something done once for the whole process (a method
/// compiled, a reflection cache filled, a shared pool grown by another test running alongside) may happen to land
/// on the measuring thread during one measurement; a piece that allocates by itself does so in every one.
/// </summary>
/// <remarks>
/// The thread's count is not exact while other threads allocate: the unused end of its allocation buffer (up to
/// some 8 KB) can be counted as allocated when the runtime takes the buffer back, in a window where the thread
/// allocated nothing at all. A single measurement of "nothing" is therefore only sound in a quiet process.
/// </remarks>
public static class SteadyAllocation
{
    public const int Attempts = 3;

    /// <summary>The fewest bytes the calling thread allocated in any one of <see cref="Attempts"/> runs of <paramref name="measure"/>.</summary>
    public static long Fewest(Func<long> measure)
    {
        var fewest = long.MaxValue;
        for (var i = 0; i < Attempts && fewest > 0; i++)
        {
            fewest = Math.Min(fewest, measure());
        }

        return fewest;
    }
}
