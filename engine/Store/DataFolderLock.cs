namespace MergeSquad.Engine.Store;

/// <summary>
/// One game per data folder: a lock file held open, locked, for the life of the process. The operating system lets
/// go of it when the process ends in any way, so a crash never leaves the folder barred.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    /// <summary>Windows' sharing violation; on Unix the runtime reports the lock's EWOULDBLOCK (11 on Linux, 35 on macOS).</summary>
    private const int SharingViolation = 32;

    private FileStream? _stream;

    private DataFolderLock(FileStream? stream) => _stream = stream;

    /// <summary>
    /// Takes the folder's lock. Null when another process holds it; a lock that cannot be made at all (a read-only
    /// folder, where no copy could write anyway) is given without a file, and <paramref name="problem"/> says why.
    /// </summary>
    public static DataFolderLock? TryTake(string dataDir, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder could not be made: {e.Message}";
            return new DataFolderLock(null);
        }

        try
        {
            // FileShare.None is an exclusive lock on the file on every platform .NET runs on.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"the lock file '{path}' could not be made: {e.Message}";
            return new DataFolderLock(null);
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) == SharingViolation || (!OperatingSystem.IsWindows() && e.HResult is 11 or 35))
        {
            return null;
        }
        catch (IOException e)
        {
            problem = $"the lock file '{path}' could not be made: {e.Message}";
            return new DataFolderLock(null);
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
