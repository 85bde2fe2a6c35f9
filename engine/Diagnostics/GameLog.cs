namespace MergeSquad.Engine.Diagnostics;

/// <summary>
/// The engine's log: plain lines, no levels. Lines go to the console, to a log file when one is opened, and to
/// anyone listening (tests read them from <see cref="Lines"/>). The progress writer logs from its own thread, so a
/// line is written whole under a lock; a file that stops taking lines (a full disk) never stops the game.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly object _gate = new();
    private readonly List<string> _lines = [];
    private readonly bool _echoToConsole;
    private StreamWriter? _file;

    public GameLog(bool echoToConsole = true) => _echoToConsole = echoToConsole;

    /// <summary>Raised after each line, on the thread that wrote it (the progress writer's, for its lines).</summary>
    public event Action<string>? LineWritten;

    /// <summary>The most recent lines, oldest first (at most <see cref="KeptLines"/>), as they were when asked.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return [.. _lines];
            }
        }
    }

    public int KeptLines { get; init; } = 2000;

    /// <summary>Also appends every line to a file (created if missing). A file that cannot be opened is skipped.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            lock (_gate)
            {
                CloseFile();
                _file = file;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_gate)
            {
                CloseFile();
            }

            Write($"log file '{path}' could not be opened: {e.Message}");
        }
    }

    public void Write(string line)
    {
        lock (_gate)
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
        }

        LineWritten?.Invoke(line);
    }

    public bool Contains(string line)
    {
        lock (_gate)
        {
            return _lines.Contains(line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseFile();
        }
    }

    /// <summary>Closing writes out what the file has not taken yet; on a full disk that fails too, and the lines are dropped.</summary>
    private void CloseFile()
    {
        var file = _file;
        _file = null;
        if (file is null)
        {
            return;
        }

        try
        {
            file.Dispose();
        }
        catch (IOException)
        {
            // StreamWriter keeps the unwritten text and tries again in Dispose; the stream beneath still needs closing.
            try
            {
                file.BaseStream.Dispose();
            }
            catch (IOException)
            {
            }
        }
    }
}
