namespace MergeSquad.Engine.Store;

/// <summary>Why the progress is not reaching the disk right now; the game tells the player in these terms.</summary>
public enum SaveTrouble
{
    /// <summary>Every flush is being written.</summary>
    None,

    /// <summary>Another program holds the progress file locked.</summary>
    Busy,

    /// <summary>There is no room left on the disk.</summary>
    DiskFull,

    /// <summary>The file or its folder may not be written (permissions, a read-only disk, an immutable file).</summary>
    ReadOnly,

    /// <summary>Anything else the disk or the file system reports: an I/O error, a folder where the file should be.</summary>
    Unusable,
}
