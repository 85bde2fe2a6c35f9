/*
 * Tests that the key-value stores return what was written, and that the SQLite store brings it to
 * disk in order despite crashes, locks and damaged files. xUnit makes a new instance for each test
 * case, so each has its own folder and log, which Dispose cleans up. Tests write through a store
 * and then judge the result by reopening it or by ReadRaw, a separate connection that sees only
 * committed rows. SetInt alone does not reach the file; a flush, WaitUntilWritten or disposal
 * does.
 */
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Store;
using Microsoft.Data.Sqlite;

namespace MergeSquad.Tests.Engine;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; opening a SqliteStore has to create the folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "merge-squad-store-" + Guid.NewGuid().ToString("N"));
    private readonly GameLog _log = new(echoToConsole: false);

    private string FilePath => Path.Combine(_folder, SqliteStore.FileName);

    public static TheoryData<string> Stores => ["memory", "sqlite"];

    [Theory]
    [MemberData(nameof(Stores))]
    public void Reads_default_when_absent_and_writes_are_seen_at_once(string kind)
    {
        using var store = Make(kind);
        Assert.Equal(0, store.GetInt(SaveFormat.Money));
        Assert.Equal(-1, store.GetInt("place", -1));
        Assert.False(store.HasKey(SaveFormat.MeleeMaxLevel));

        store.SetInt(SaveFormat.MeleeMaxLevel, 0);
        store.SetInt(SaveFormat.Money, int.MinValue);
        Assert.True(store.HasKey(SaveFormat.MeleeMaxLevel));
        // A stored 0 is not the same as an absent key: the default of 7 must not replace it.
        Assert.Equal(0, store.GetInt(SaveFormat.MeleeMaxLevel, 7));
        Assert.Equal(int.MinValue, store.GetInt(SaveFormat.Money));

        store.DeleteAll();
        Assert.False(store.HasKey(SaveFormat.MeleeMaxLevel));
        Assert.Equal(5, store.GetInt(SaveFormat.Money, 5));
    }

    [Fact]
    public void Only_flushed_writes_survive_a_crash()
    {
        var store = SqliteStore.Open(FilePath, _log);
        store.SetInt("a", 1);
        Assert.True(store.WaitUntilWritten(TimeSpan.FromSeconds(10)));
        store.SetInt("b", 2);

        // A crash: the process dies without closing, so read the file through a second connection.
        var survivors = ReadRaw();
        // The second key was set but not flushed, so it is missing here. Disposal below writes it,
        // as the reopened store shows.
        Assert.Equal(new Dictionary<string, long> { ["a"] = 1 }, survivors);
        store.Dispose();

        using var reopened = SqliteStore.Open(FilePath, _log);
        Assert.Equal(1, reopened.GetInt("a"));
        Assert.Equal(2, reopened.GetInt("b"));
    }

    [Fact]
    public void Flushes_held_up_by_a_lock_reach_the_file_in_their_order_once_it_is_free()
    {
        using var store = SqliteStore.Open(FilePath, _log);
        store.SetInt("a", 1);
        store.SetInt("kept", 1);
        Assert.True(store.WaitUntilWritten(TimeSpan.FromSeconds(60)));

        // While this lock is held the store cannot write, so the three flushes below have to wait
        // their turn.
        var other = Reliability.StoreFiles.HoldWriteLock(FilePath);
        store.SetInt("a", 2);
        store.Flush();
        store.DeleteAll();
        store.SetInt("b", 3);
        store.Flush();
        store.SetInt("b", 4);
        store.SetInt("c", 5);
        store.Flush();
        Assert.True(SpinWait.SpinUntil(() => store.Trouble == SaveTrouble.Busy, TimeSpan.FromSeconds(60)), "the lock was not reported");
        // Reading is still possible under the lock and shows the file as it was before the held-up
        // flushes.
        Assert.Equal(new Dictionary<string, long> { ["a"] = 1, ["kept"] = 1 }, ReadRaw());

        Reliability.StoreFiles.Release(other);
        Assert.True(store.WaitUntilWritten(TimeSpan.FromSeconds(60)));
        // In order, the flushes give a = 2, then a cleared file with b = 3, then b = 4 and c = 5.
        // Any other order would leave an old key or value behind.
        Assert.Equal(new Dictionary<string, long> { ["b"] = 4, ["c"] = 5 }, ReadRaw());
        Assert.Equal(SaveTrouble.None, store.Trouble);
    }

    [Fact]
    public void Delete_all_removes_every_key_from_the_file_on_flush()
    {
        using (var store = SqliteStore.Open(FilePath, _log))
        {
            store.SetInt("a", 1);
            store.SetInt("unknown-key", 9);
            store.Flush();
            // The deletion and the write after it share one flush, so c must survive while both
            // older keys go.
            store.DeleteAll();
            store.SetInt("c", 3);
            store.Flush();
        }

        using var reopened = SqliteStore.Open(FilePath, _log);
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("unknown-key"));
        Assert.Equal(3, reopened.GetInt("c"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("empty-text")]
    public void Unreadable_file_is_moved_aside_and_a_fresh_store_begins(string damage)
    {
        using (var store = SqliteStore.Open(FilePath, _log))
        {
            for (var i = 0; i < 200; i++)
            {
                store.SetInt($"key{i}", i);
            }
        }

        // Closes pooled connections, which could otherwise keep the file open while it is
        // overwritten.
        SqliteConnection.ClearAllPools();
        var original = File.ReadAllBytes(FilePath);
        switch (damage)
        {
            case "garbage":
                // A fixed seed gives the same bytes for a given length, so a failure can be
                // repeated.
                var random = new Random(7);
                var bytes = new byte[original.Length];
                random.NextBytes(bytes);
                File.WriteAllBytes(FilePath, bytes);
                break;
            case "truncated":
                File.WriteAllBytes(FilePath, original[..(original.Length / 3)]);
                break;
            case "empty-text":
                File.WriteAllText(FilePath, "this is not a database at all, just some words in a file");
                break;
        }

        // Read before the store opens the file, to prove that the file moved aside is kept byte
        // for byte.
        var damaged = File.ReadAllBytes(FilePath);

        using var fresh = SqliteStore.Open(FilePath, _log);
        fresh.SetInt("new", 1);
        fresh.Flush();

        // SQLite's -wal and -shm companion files may be moved along with the database, so they are
        // left out of the count.
        var aside = Directory.GetFiles(_folder, SqliteStore.FileName + ".unreadable-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToArray();
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
        Assert.True(fresh.IsPersistent);
        Assert.Equal(1, fresh.GetInt("new"));
        Assert.Contains(_log.Lines, l => l.Contains("moved it to", StringComparison.Ordinal));
    }

    [Fact]
    public void Rows_that_are_not_32_bit_integers_are_ignored_not_fatal()
    {
        using (var store = SqliteStore.Open(FilePath, _log))
        {
            store.SetInt("good", 5);
        }

        using (var connection = new SqliteConnection($"Data Source={FilePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // 9999999999 is above the int limit of 2147483647, and the other two rows hold a text
            // and a fraction.
            command.CommandText = "INSERT INTO progress VALUES ('huge', 9999999999), ('text', 'hello'), ('real', 1.5)";
            command.ExecuteNonQuery();
        }

        using var reopened = SqliteStore.Open(FilePath, _log);
        Assert.Equal(5, reopened.GetInt("good"));
        Assert.False(reopened.HasKey("huge"));
        Assert.False(reopened.HasKey("text"));
        Assert.False(reopened.HasKey("real"));
        // No file was moved aside, so bad rows do not make the whole database count as unreadable.
        Assert.Empty(Directory.GetFiles(_folder, "*.unreadable-*"));
    }

    public void Dispose()
    {
        // Must come before the folder is deleted, as an open database file cannot be removed on
        // Windows.
        SqliteConnection.ClearAllPools();
        _log.Dispose();
        // The folder does not exist after a case that used only the memory store.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Any kind other than "memory" opens the SQLite store. The caller disposes the result.
    /// </summary>
    private IKeyValueStore Make(string kind) => kind == "memory" ? new MemoryStore() : SqliteStore.Open(FilePath, _log);

    private Dictionary<string, long> ReadRaw()
    {
        // Read-only mode means that this check cannot create or change the file; opening fails if
        // there is none.
        using var connection = new SqliteConnection($"Data Source={FilePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM progress";
        using var reader = command.ExecuteReader();
        var result = new Dictionary<string, long>();
        while (reader.Read())
        {
            result[reader.GetString(0)] = reader.GetInt64(1);
        }

        return result;
    }
}
