namespace MergeSquad.Desktop.Core;

/// <summary>Another copy of the game has the data folder: this one says so and leaves the folder alone.</summary>
public static class AlreadyRunning
{
    public const int ExitCode = 4;

    /// <summary>Says so and touches nothing of the folder: the store, the log and the analytics stay the other copy's.</summary>
    public static int Refuse(string dataDir)
    {
        Console.Error.WriteLine($"MergeSquad: another copy of the game is already running on the data folder '{dataDir}'; close it first, or start this one with --data-dir pointing elsewhere.");
        return ExitCode;
    }
}
