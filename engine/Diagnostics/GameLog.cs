namespace MergeSquad.Engine;

/// <summary>
/// The engine's log: plain lines, no levels. Lines go to the console, to a log file when one is opened, and to
/// anyone listening (tests read them from <see cref="Lines"/>).
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly List<string> _lines = [];
    private readonly bool _echoToConsole;
    private StreamWriter? _file;

    public GameLog(bool echoToConsole = true) => _echoToConsole = echoToConsole;

    public event Action<string>? LineWritten;

    /// <summary>The most recent lines, oldest first (at most <see cref="KeptLines"/>).</summary>
    public IReadOnlyList<string> Lines => _lines;

    public int KeptLines { get; init; } = 2000;

    /// <summary>Also appends every line to a file (created if missing). A file that cannot be opened is skipped.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file?.Dispose();
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Write($"log file '{path}' could not be opened: {e.Message}");
        }
    }

    public void Write(string line)
    {
        if (_lines.Count >= KeptLines)
        {
            _lines.RemoveRange(0, _lines.Count - KeptLines + 1);
        }

        _lines.Add(line);
        if (_echoToConsole)
        {
            Console.WriteLine(line);
        }

        try
        {
            _file?.WriteLine(line);
        }
        catch (IOException)
        {
            // A full disk must not stop the game; the console still has the line.
        }

        LineWritten?.Invoke(line);
    }

    public bool Contains(string line)
    {
        foreach (var l in _lines)
        {
            if (l == line)
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
