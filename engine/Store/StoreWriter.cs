using System.Diagnostics;
using Microsoft.Data.Sqlite;
using MergeSquad.Engine.Diagnostics;

namespace MergeSquad.Engine.Store;

/// <summary>
/// The thread that commits the progress file. Flushes are taken in the order they were handed over; those that
/// pile up while one is being written go into the next commit together. A commit that fails (the file locked by
/// another program, a full disk, no permission) is kept and tried again, with what came after it, until it goes
/// through or the game quits.
/// </summary>
internal sealed class StoreWriter
{
    /// <summary>How long one attempt waits for another program's lock; the frame never waits for it.</summary>
    private const string BusyTimeoutMilliseconds = "250";

    private static readonly TimeSpan RetryEvery = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The longest one attempt may take past the quit's deadline: the busy wait, the driver's retries of it
    /// (<c>DefaultTimeout</c>) and the disk's sync, with room for a busy machine.
    /// </summary>
    private static readonly TimeSpan LastAttempt = TimeSpan.FromSeconds(3);

    private readonly object _gate = new();
    private readonly Queue<StoreBatch> _queue = new();
    private readonly string _path;
    private readonly GameLog _log;
    private readonly IFlushObserver? _observer;
    private readonly Dictionary<string, int> _onDisk;
    private readonly Thread _thread;
    private readonly bool _createFile;
    private bool _createTable;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private StoreBatch? _work;
    private bool _stopping;
    private bool _committed;
    private long _stopBy;
    private volatile SaveTrouble _trouble;

    private StoreWriter(string path, bool createFile, bool createTable, IReadOnlyDictionary<string, int> onDisk, GameLog log, IFlushObserver? observer)
    {
        _path = path;
        _createFile = createFile;
        _createTable = createTable;
        _onDisk = new Dictionary<string, int>(onDisk, StringComparer.Ordinal);
        _log = log;
        _observer = observer;
        _thread = new Thread(Run) { IsBackground = true, Name = "progress writer" };
    }

    public SaveTrouble Trouble => _trouble;

    public bool IsIdle
    {
        get
        {
            lock (_gate)
            {
                return _work is null && _queue.Count == 0;
            }
        }
    }

    public static StoreWriter Start(string path, bool createFile, bool createTable, IReadOnlyDictionary<string, int> onDisk, GameLog log, IFlushObserver? observer)
    {
        var writer = new StoreWriter(path, createFile, createTable, onDisk, log, observer);
        writer._thread.Start();
        return writer;
    }

    public void Enqueue(StoreBatch batch)
    {
        lock (_gate)
        {
            _queue.Enqueue(batch);
            Monitor.PulseAll(_gate);
        }
    }

    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (_gate)
        {
            while (_work is not null || _queue.Count > 0)
            {
                var left = deadline - Stopwatch.GetTimestamp();
                if (left <= 0 || !_thread.IsAlive)
                {
                    return false;
                }

                Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min((double)left / Stopwatch.Frequency, 0.1)));
            }

            return true;
        }
    }

    /// <summary>Lets the writer finish what it has (trying again until <paramref name="wait"/> is up) and closes the file.</summary>
    public void Stop(TimeSpan wait)
    {
        lock (_gate)
        {
            _stopping = true;
            _stopBy = Stopwatch.GetTimestamp() + (long)(wait.TotalSeconds * Stopwatch.Frequency);
            Monitor.PulseAll(_gate);
        }

        // The writer ends by itself once the wait is up, but an attempt under way runs to its end first: joining
        // for less could leave it committing after the store was let go (and a new one opened on the file).
        if (!_thread.Join(wait + LastAttempt))
        {
            _log.Write("the last progress could not be written in time; quitting without it");
        }
    }

    private void Run()
    {
        Connect();
        while (true)
        {
            lock (_gate)
            {
                while (_work is null && _queue.Count == 0 && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                while (_queue.Count > 0)
                {
                    var next = _queue.Dequeue();
                    _work = _work is null ? next : _work.Then(next);
                }

                if (_work is null)
                {
                    break;
                }
            }

            var written = Commit(_work);
            lock (_gate)
            {
                if (written)
                {
                    _work = null;
                    Monitor.PulseAll(_gate);
                    continue;
                }

                if (_stopping && Stopwatch.GetTimestamp() >= _stopBy)
                {
                    _log.Write($"the last progress could not be written before quitting ({_trouble}); the file keeps what it had");
                    _work = null;
                    _queue.Clear();
                    Monitor.PulseAll(_gate);
                    break;
                }

                // New flushes do not hurry the next attempt (that would hammer a locked file); quitting does.
                var retryAt = Stopwatch.GetTimestamp() + (long)(RetryEvery.TotalSeconds * Stopwatch.Frequency);
                while (!_stopping)
                {
                    // One reading of the clock for the test and the wait: read twice, the time left can go below
                    // zero in between, and a wait of less than -1 ms throws on this thread (ending the process),
                    // while one that rounds to -1 ms waits for ever.
                    var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), retryAt);
                    if (left <= TimeSpan.Zero)
                    {
                        break;
                    }

                    Monitor.Wait(_gate, left);
                }

                if (_stopping)
                {
                    Monitor.Wait(_gate, TimeSpan.FromMilliseconds(100));
                }
            }
        }

        Disconnect();
    }

    private void Disconnect()
    {
        _upsert?.Dispose();
        _upsert = null;
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>Opens the file for writing; false (with the trouble set) when it cannot be yet.</summary>
    private bool Connect()
    {
        if (_connection is not null)
        {
            return true;
        }

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = _createFile ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
            if (!string.Equals(Scalar(connection, "PRAGMA journal_mode"), "wal", StringComparison.OrdinalIgnoreCase))
            {
                Execute(connection, "PRAGMA journal_mode = WAL");
            }

            Execute(connection, "PRAGMA synchronous = FULL");
            if (_createTable)
            {
                Execute(connection, "CREATE TABLE IF NOT EXISTS progress (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID");
                _createTable = false;
            }

            _connection = connection;
            _upsert = connection.CreateCommand();
            _upsert.CommandText = "INSERT INTO progress (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
            _upsert.Parameters.Add("$key", SqliteType.Text);
            _upsert.Parameters.Add("$value", SqliteType.Integer);
            return true;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            RemoveEmptyFiles();
            Report(StoreReader.Classify(e, _path), $"the progress file could not be opened for writing ({StoreReader.Describe(e)})");
            return false;
        }
    }

    private bool Commit(StoreBatch batch)
    {
        if (!Connect())
        {
            _observer?.Failed(_trouble);
            return false;
        }

        var image = new Dictionary<string, int>(batch.DeleteAll ? [] : _onDisk, StringComparer.Ordinal);
        foreach (var (key, value) in batch.Values)
        {
            image[key] = value;
        }

        _observer?.Committing(image);
        try
        {
            using var transaction = _connection!.BeginTransaction();
            if (batch.DeleteAll)
            {
                using var delete = _connection.CreateCommand();
                delete.Transaction = transaction;
                delete.CommandText = "DELETE FROM progress";
                delete.ExecuteNonQuery();
            }

            _upsert!.Transaction = transaction;
            foreach (var (key, value) in batch.Values)
            {
                _upsert.Parameters[0].Value = key;
                _upsert.Parameters[1].Value = value;
                _upsert.ExecuteNonQuery();
            }

            transaction.Commit();
        }
        catch (SqliteException e)
        {
            var trouble = StoreReader.Classify(e, _path);
            if (trouble != SaveTrouble.Busy)
            {
                // A connection that fell back to reading only (a file made read-only) stays so: the next try opens afresh.
                Disconnect();
                RemoveEmptyFiles();
            }

            Report(trouble, $"progress could not be saved ({StoreReader.Describe(e)})");
            _observer?.Failed(_trouble);
            return false;
        }

        _committed = true;
        _onDisk.Clear();
        foreach (var (key, value) in image)
        {
            _onDisk[key] = value;
        }

        if (_trouble != SaveTrouble.None)
        {
            _trouble = SaveTrouble.None;
            _log.Write("progress is being saved again");
        }

        _observer?.Committed();
        return true;
    }

    /// <summary>Logs a trouble once, when it starts or changes, not at every attempt.</summary>
    private void Report(SaveTrouble trouble, string line)
    {
        if (_trouble == trouble)
        {
            return;
        }

        _trouble = trouble;
        _log.Write($"{line}; playing on, and trying again every {RetryEvery.TotalSeconds:0} s");
    }

    /// <summary>A first file that could not be made (a full disk) would otherwise be left behind with no bytes.</summary>
    private void RemoveEmptyFiles()
    {
        if (!_createFile || _committed)
        {
            return;
        }

        foreach (var suffix in new[] { string.Empty, "-wal", "-shm", "-journal" })
        {
            try
            {
                var file = new FileInfo(_path + suffix);
                if (file.Exists && file.Length == 0)
                {
                    file.Delete();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // It stays; the next start reads a file of no bytes as an empty store.
            }
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
