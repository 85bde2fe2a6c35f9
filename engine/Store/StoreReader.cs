using System.Globalization;
using Microsoft.Data.Sqlite;
using MergeSquad.Engine.Diagnostics;

namespace MergeSquad.Engine.Store;

internal enum ReadKind
{
    /// <summary>Our table, read.</summary>
    Ours,

    /// <summary>A database with nothing in it yet (a file of no bytes is one too).</summary>
    Empty,

    /// <summary>SQLite itself reports the file as not a database, or as corrupt.</summary>
    Damaged,

    /// <summary>A sound database, but not one of ours: no progress table, or one of another shape.</summary>
    Foreign,

    /// <summary>A passing condition kept the file from being read; it says nothing about the file.</summary>
    Trouble,
}

internal readonly record struct ReadResult(ReadKind Kind, string Problem = "", SaveTrouble Trouble = SaveTrouble.None);

/// <summary>Reads the progress file through a read-only connection, so that whatever it turns out to be, it is left as it was.</summary>
internal static class StoreReader
{
    private const int MaxRowsLogged = 20;

    public static ReadResult Read(string path, TimeSpan wait, Dictionary<string, int> values, GameLog log)
    {
        var result = TryRead(path, immutable: false, wait, values, log);

        // A read-only folder or disk may refuse the shared-memory file a read needs; with no journal to replay the
        // file can still be read as it lies.
        if (result.Kind == ReadKind.Trouble && result.Trouble is SaveTrouble.ReadOnly or SaveTrouble.Unusable or SaveTrouble.DiskFull
            && !HasContent(path + "-wal") && !HasContent(path + "-journal"))
        {
            values.Clear();
            var again = TryRead(path, immutable: true, wait, values, log);
            if (again.Kind != ReadKind.Trouble)
            {
                return again;
            }
        }

        return result;
    }

    private static bool HasContent(string path) => new FileInfo(path) is { Exists: true, Length: > 0 };

    /// <summary>What an error says: true when it is about the file's content, not the moment.</summary>
    public static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 or 26;

    /// <summary>
    /// The condition behind an error that is not damage. A full disk does not always say so: growing the shared
    /// memory of a journal reports an I/O error, so an I/O error with next to no room left counts as a full disk.
    /// </summary>
    public static SaveTrouble Classify(SqliteException e, string path) => e.SqliteErrorCode switch
    {
        5 or 6 => SaveTrouble.Busy,
        13 => SaveTrouble.DiskFull,
        10 or 14 when NearlyFull(path) => SaveTrouble.DiskFull,
        3 or 8 or 14 or 23 => SaveTrouble.ReadOnly,
        _ => SaveTrouble.Unusable,
    };

    private static bool NearlyFull(string path)
    {
        try
        {
            return new DriveInfo(Path.GetDirectoryName(path)!).AvailableFreeSpace < 1 << 20;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    public static string Describe(SqliteException e) => $"{CodeName(e.SqliteErrorCode)}: {e.Message}";

    private static string CodeName(int code) => code switch
    {
        5 => "busy",
        6 => "locked",
        8 => "read-only",
        10 => "I/O error",
        11 => "corrupt",
        13 => "disk full",
        14 => "cannot open",
        26 => "not a database",
        _ => "error " + code.ToString(CultureInfo.InvariantCulture),
    };

    private static ReadResult TryRead(string path, bool immutable, TimeSpan wait, Dictionary<string, int> values, GameLog log)
    {
        var source = immutable ? "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1" : path;
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)),
        }.ToString());
        try
        {
            connection.Open();
            var check = Scalar(connection, "PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            {
                return new ReadResult(ReadKind.Damaged, $"integrity check: {check}");
            }

            var shape = Shape(connection);
            if (shape.Kind != ReadKind.Ours)
            {
                return shape;
            }

            using var select = connection.CreateCommand();
            select.CommandText = "SELECT key, value, typeof(key), typeof(value) FROM progress";
            using var reader = select.ExecuteReader();
            var skipped = 0;
            while (reader.Read())
            {
                var keyType = reader.GetString(2);
                var valueType = reader.GetString(3);
                var raw = reader.GetValue(1);
                if (keyType == "text" && valueType == "integer" && raw is long value && value is >= int.MinValue and <= int.MaxValue)
                {
                    values[reader.GetString(0)] = (int)value;
                    continue;
                }

                // The game only ever writes 32-bit integers under text keys; a row that is not one was not written by it.
                if (++skipped <= MaxRowsLogged)
                {
                    var key = keyType == "text" ? $"'{reader.GetString(0)}'" : $"of type {keyType}";
                    log.Write($"progress key {key} holds {valueType} {Convert.ToString(raw, CultureInfo.InvariantCulture)}, not a 32-bit integer under a text key; ignored");
                }
            }

            if (skipped > MaxRowsLogged)
            {
                log.Write($"{skipped - MaxRowsLogged} more rows of the progress file ignored");
            }

            return new ReadResult(ReadKind.Ours);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            values.Clear();
            return new ReadResult(ReadKind.Damaged, Describe(e));
        }
        catch (SqliteException e)
        {
            values.Clear();
            return new ReadResult(ReadKind.Trouble, Describe(e), Classify(e, path));
        }
    }

    /// <summary>
    /// Ours is a table "progress" of the two columns key and value, unique on key (the flush's upsert needs that),
    /// with no trigger on it (one could refuse every flush). Other tables beside it do no harm.
    /// </summary>
    private static ReadResult Shape(SqliteConnection connection)
    {
        if (Scalar(connection, "SELECT count(*) FROM sqlite_schema") == "0")
        {
            return new ReadResult(ReadKind.Empty);
        }

        var type = Scalar(connection, "SELECT type FROM sqlite_schema WHERE name = 'progress' COLLATE NOCASE AND type IN ('table', 'view')");
        if (type is null or "")
        {
            return new ReadResult(ReadKind.Foreign, "no progress table");
        }

        if (type != "table")
        {
            return new ReadResult(ReadKind.Foreign, $"'progress' is a {type}, not a table");
        }

        if (Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'trigger' AND tbl_name = 'progress' COLLATE NOCASE") != "0")
        {
            return new ReadResult(ReadKind.Foreign, "a trigger on the progress table");
        }

        var columns = new List<(string Name, long Pk)>();
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name, pk FROM pragma_table_info('progress')";
            using var reader = info.ExecuteReader();
            while (reader.Read())
            {
                columns.Add((reader.GetString(0).ToLowerInvariant(), reader.GetInt64(1)));
            }
        }

        if (columns.Count != 2 || !columns.Exists(c => c.Name == "key") || !columns.Exists(c => c.Name == "value"))
        {
            return new ReadResult(ReadKind.Foreign, $"a progress table of the columns {string.Join(", ", columns.ConvertAll(c => c.Name))}");
        }

        var keyIsPrimary = columns.Exists(c => c.Name == "key" && c.Pk == 1) && columns.Exists(c => c.Name == "value" && c.Pk == 0);
        var keyIsUnique = Scalar(connection,
            "SELECT count(*) FROM pragma_index_list('progress') AS l WHERE l.[unique] = 1 AND l.partial = 0 " +
            "AND (SELECT count(*) FROM pragma_index_info(l.name)) = 1 " +
            "AND (SELECT name FROM pragma_index_info(l.name)) = 'key' COLLATE NOCASE") != "0";
        return keyIsPrimary || keyIsUnique ? new ReadResult(ReadKind.Ours) : new ReadResult(ReadKind.Foreign, "a progress table without a unique key");
    }

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
