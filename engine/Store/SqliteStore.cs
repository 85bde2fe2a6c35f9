using System.Globalization;
using Microsoft.Data.Sqlite;

namespace MergeSquad.Engine;

/// <summary>
/// The player's progress in a SQLite file. Every value is kept in memory; writes wait in a pending set until
/// <see cref="Flush"/> commits them all in one transaction. A file that cannot be opened or read is moved aside
/// (never overwritten) and a fresh store begins; a store that cannot be written keeps the values in memory.
/// </summary>
public sealed class SqliteStore : IKeyValueStore
{
    public const string FileName = "progress.db";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _pending = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private bool _deleteAllPending;

    private SqliteStore(string path, GameLog log)
    {
        Path = path;
        _log = log;
    }

    public string Path { get; }

    /// <summary>False when no file could be used: progress then lasts until the game closes.</summary>
    public bool IsPersistent => _connection is not null;

    public bool HasPendingWrites => _deleteAllPending || _pending.Count > 0;

    /// <summary>Every value as the game sees it now (after a flush, as the file holds them).</summary>
    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>. Never throws for a bad file.</summary>
    public static SqliteStore Open(string path, GameLog log)
    {
        var store = new SqliteStore(System.IO.Path.GetFullPath(path), log);
        store.OpenOrRecover();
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

    public void Flush()
    {
        if (_connection is null || !HasPendingWrites)
        {
            return;
        }

        try
        {
            using var transaction = _connection.BeginTransaction();
            if (_deleteAllPending)
            {
                using var delete = _connection.CreateCommand();
                delete.Transaction = transaction;
                delete.CommandText = "DELETE FROM progress";
                delete.ExecuteNonQuery();
            }

            var upsert = Upsert();
            upsert.Transaction = transaction;
            foreach (var (key, value) in _pending)
            {
                upsert.Parameters[0].Value = key;
                upsert.Parameters[1].Value = value;
                upsert.ExecuteNonQuery();
            }

            transaction.Commit();
            _pending.Clear();
            _deleteAllPending = false;
        }
        catch (SqliteException e)
        {
            // Keep everything pending: the next flush tries again, and memory still holds the values.
            _log.Write($"progress could not be saved ({e.SqliteErrorCode}): {e.Message}");
        }
    }

    public void Dispose()
    {
        Flush();
        _upsert?.Dispose();
        _upsert = null;
        _connection?.Dispose();
        _connection = null;
    }

    private SqliteCommand Upsert()
    {
        if (_upsert is null)
        {
            _upsert = _connection!.CreateCommand();
            _upsert.CommandText = "INSERT INTO progress (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
            _upsert.Parameters.Add("$key", SqliteType.Text);
            _upsert.Parameters.Add("$value", SqliteType.Integer);
        }

        return _upsert;
    }

    private void OpenOrRecover()
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"progress folder could not be made, progress will not be saved: {e.Message}");
            return;
        }

        if (TryOpen(out var problem))
        {
            return;
        }

        var aside = MoveAside();
        if (aside is null)
        {
            _log.Write($"progress file '{Path}' is unreadable ({problem}) and could not be moved aside; progress will not be saved this time");
            return;
        }

        _log.Write($"progress file '{Path}' is unreadable ({problem}); moved it to '{aside}' and started afresh");
        if (!TryOpen(out problem))
        {
            _log.Write($"a fresh progress file could not be made ({problem}); progress will not be saved this time");
        }
    }

    private bool TryOpen(out string problem)
    {
        problem = string.Empty;
        _values.Clear();
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            var check = Scalar(connection, "PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            {
                problem = $"integrity check: {check}";
                connection.Dispose();
                return false;
            }

            // Read before anything is written: a file that turns out not to be ours (another program's database
            // under this name) is moved aside exactly as it was, its journal mode untouched.
            if (Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'progress'") != "0")
            {
                using var select = connection.CreateCommand();
                select.CommandText = "SELECT key, value, typeof(value) FROM progress";
                using var reader = select.ExecuteReader();
                while (reader.Read())
                {
                    Load(reader.GetString(0), reader.GetValue(1), reader.GetString(2));
                }
            }

            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection, "CREATE TABLE IF NOT EXISTS progress (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID");
            _connection = connection;
            return true;
        }
        catch (SqliteException e)
        {
            problem = e.Message;
            connection.Dispose();
            return false;
        }
        catch (InvalidCastException e)
        {
            problem = e.Message;
            connection.Dispose();
            return false;
        }
    }

    private void Load(string key, object raw, string type)
    {
        // The game only ever writes 32-bit integers; a row that is not one was not written by it.
        if (type == "integer" && raw is long value && value is >= int.MinValue and <= int.MaxValue)
        {
            _values[key] = (int)value;
            return;
        }

        _log.Write($"progress key '{key}' holds {type} {Convert.ToString(raw, CultureInfo.InvariantCulture)}, not a 32-bit integer; ignored");
    }

    private string? MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{Path}.unreadable-{stamp}";
        for (var n = 1; File.Exists(target); n++)
        {
            target = $"{Path}.unreadable-{stamp}-{n}";
        }

        try
        {
            File.Move(Path, target);
            foreach (var suffix in new[] { "-wal", "-shm" })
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
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
