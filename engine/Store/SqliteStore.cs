using System.Globalization;
using MergeSquad.Engine.Diagnostics;

namespace MergeSquad.Engine.Store;

/// <summary>
/// The player's progress in a SQLite file. Every value is kept in memory; writes wait in a pending set until
/// <see cref="Flush"/> hands them, all at once, to a writer thread that commits them in order (a commit that is
/// done survives a kill), so a locked or slow disk never holds up a frame.
/// <para>
/// The file is first read without being changed. Only a file SQLite itself calls damaged, or a database that is
/// not ours, is moved aside (byte for byte) for a fresh one. A passing condition (another program holding the lock,
/// a full disk, no permission, an I/O error) leaves the file where it is: the progress read from it is shown, play
/// goes on in memory, the flush is tried again later and <see cref="Trouble"/> says why nothing is being saved.
/// </para>
/// </summary>
public sealed class SqliteStore : IKeyValueStore
{
    public const string FileName = "progress.db";

    /// <summary>How long opening waits for another program's lock before showing the game without reading the file.</summary>
    public static readonly TimeSpan ReadWait = TimeSpan.FromSeconds(2);

    /// <summary>How long quitting waits for the last flush to reach the disk.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(3);

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _pending = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private StoreWriter? _writer;
    private bool _deleteAllPending;
    private SaveTrouble _openTrouble;

    private SqliteStore(string path, GameLog log)
    {
        Path = path;
        _log = log;
    }

    public string Path { get; }

    /// <summary>False when this run may not write the file at all: progress then lasts until the game closes.</summary>
    public bool IsPersistent => _writer is not null;

    /// <summary>True while some write has not yet reached the file.</summary>
    public bool HasPendingWrites => _deleteAllPending || _pending.Count > 0 || _writer?.IsIdle == false;

    /// <summary>Every value as the game sees it now.</summary>
    public IReadOnlyDictionary<string, int> Values => _values;

    public SaveTrouble Trouble => _writer?.Trouble ?? _openTrouble;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>. Never throws for a bad file.</summary>
    public static SqliteStore Open(string path, GameLog log, IFlushObserver? observer = null)
    {
        var store = new SqliteStore(System.IO.Path.GetFullPath(path), log);
        store.Load(observer);
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        _pending[key] = value;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteAll()
    {
        _values.Clear();
        _pending.Clear();
        _deleteAllPending = true;
    }

    /// <summary>Hands every pending write to the writer and returns at once; it is on disk when the writer says so.</summary>
    public void Flush()
    {
        if (_writer is null || !(_deleteAllPending || _pending.Count > 0))
        {
            return;
        }

        _writer.Enqueue(new StoreBatch(new Dictionary<string, int>(_pending, StringComparer.Ordinal), _deleteAllPending));
        _pending.Clear();
        _deleteAllPending = false;
    }

    /// <summary>Flushes and waits until everything handed over is on disk; false if that took longer than <paramref name="timeout"/>.</summary>
    public bool WaitUntilWritten(TimeSpan timeout)
    {
        Flush();
        return _writer is null || _writer.WaitUntilIdle(timeout);
    }

    /// <summary>Writes out what is pending, waiting for it at most <see cref="QuitWait"/>.</summary>
    public void Dispose()
    {
        Flush();
        var writer = _writer;
        _writer = null;
        if (writer is not null)
        {
            _openTrouble = writer.Trouble;
            writer.Stop(QuitWait);
        }
    }

    private void Load(IFlushObserver? observer)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NotSaving(e is UnauthorizedAccessException ? SaveTrouble.ReadOnly : SaveTrouble.Unusable, $"the progress folder could not be made ({e.Message})");
            return;
        }

        if (Directory.Exists(Path))
        {
            NotSaving(SaveTrouble.Unusable, $"'{Path}' is a folder, not a progress file");
            return;
        }

        if (!File.Exists(Path))
        {
            StartWriter(createFile: true, createTable: true, observer);
            return;
        }

        var read = StoreReader.Read(Path, ReadWait, _values, _log);
        switch (read.Kind)
        {
            case ReadKind.Ours:
                StartWriter(createFile: false, createTable: false, observer);
                break;
            case ReadKind.Empty:
                StartWriter(createFile: false, createTable: true, observer);
                break;
            case ReadKind.Damaged or ReadKind.Foreign:
                _values.Clear();
                var aside = MoveAside(read.Kind == ReadKind.Damaged ? "unreadable" : "not-ours");
                var what = read.Kind == ReadKind.Damaged ? "is unreadable" : "is not a progress file of this game";
                if (aside is null)
                {
                    NotSaving(SaveTrouble.Unusable, $"progress file '{Path}' {what} ({read.Problem}) and could not be moved aside");
                    return;
                }

                _log.Write($"progress file '{Path}' {what} ({read.Problem}); moved it to '{aside}' and started afresh");
                StartWriter(createFile: true, createTable: true, observer);
                break;
            default:
                // Nothing of a file that could not be read may be overwritten: this run plays without it.
                _values.Clear();
                NotSaving(read.Trouble, $"progress file '{Path}' could not be read ({read.Problem}); it is left as it is");
                break;
        }
    }

    private void NotSaving(SaveTrouble trouble, string why)
    {
        _openTrouble = trouble;
        _log.Write($"{why}; progress will not be saved this time");
    }

    private void StartWriter(bool createFile, bool createTable, IFlushObserver? observer) =>
        _writer = StoreWriter.Start(Path, createFile, createTable, _values, _log, observer);

    /// <summary>Renames the file (and its journal) beside itself: "progress.db.unreadable-20260101-120000", say.</summary>
    private string? MoveAside(string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{Path}.{why}-{stamp}";
        for (var n = 1; File.Exists(target); n++)
        {
            target = $"{Path}.{why}-{stamp}-{n}";
        }

        try
        {
            File.Move(Path, target);
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            {
                if (File.Exists(Path + suffix))
                {
                    File.Move(Path + suffix, target + suffix);
                }
            }

            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>One flush: the values it writes, and whether every key is removed first.</summary>
internal sealed record StoreBatch(Dictionary<string, int> Values, bool DeleteAll)
{
    /// <summary>This flush followed by <paramref name="later"/>, as one.</summary>
    public StoreBatch Then(StoreBatch later)
    {
        if (later.DeleteAll)
        {
            return later;
        }

        foreach (var (key, value) in later.Values)
        {
            Values[key] = value;
        }

        return this;
    }
}
