/*
 * Writes a known save through the store, spoils the file on disk in one named way, then lets a
 * headless random run open it. The damage name selects the switch case, and its length seeds both
 * the random bytes and the run, so a failure repeats with the same input. WriteProgress has to
 * come before Damage, and the damaged bytes are read before the game opens the file, because the
 * copy kept aside is compared with them. Each case gets its own temporary folder, which Dispose
 * removes.
 */
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Store;
using Microsoft.Data.Sqlite;

namespace MergeSquad.Tests.Reliability;

/// <summary>
/// A progress file damaged between two runs: the game starts on it, shows a sane state and plays on. A file
/// it cannot read is kept aside byte for byte and a fresh store begins; a file it can read keeps the progress.
/// </summary>
public sealed class DamagedStoreFileTests : IDisposable
{
    private const int SavedMoney = 1234;

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("mergesquad-damaged-");

    private string FilePath => Path.Combine(_folder.FullName, SqliteStore.FileName);

    [Theory]
    [InlineData("random bytes", false)]
    [InlineData("cut to a third", false)]
    [InlineData("a page scribbled over", false)]
    [InlineData("words, not a database", false)]
    [InlineData("another program's database", false)]
    [InlineData("no bytes at all", true)]
    [InlineData("a journal of random bytes beside it", true)]
    [InlineData("another program's table beside ours", true)]
    [InlineData("rows that are not 32-bit integers", true)]
    public void The_game_starts_on_a_damaged_file_and_never_overwrites_a_readable_one(string damage, bool readable)
    {
        WriteProgress();
        Damage(damage);
        var damaged = File.ReadAllBytes(FilePath);
        // An empty file counts as readable yet holds no rows, so it expects the starting money
        // like the unreadable cases; the other readable cases expect 1234.
        var expectedMoney = damage == "no bytes at all" || !readable ? GameContent.Default.Balance.StartMoney : SavedMoney;

        HostileValueCases.AssertSaneRun(log => SqliteStore.Open(FilePath, log), seed: damage.Length, damage, host =>
        {
            // Checked on the first frame, before random play can spend or earn money.
            Assert.Equal(expectedMoney, host.ActiveScene!.FindObjectOfType<MoneyController>()!.MoneyAmount);
            Assert.True(((SqliteStore)host.Store).IsPersistent);
        });

        // The pattern needs a dot after the store's name, so the live file and its own -wal and
        // -shm companions do not match; the filter drops such companions of a file kept aside.
        var aside = Directory.GetFiles(_folder.FullName, SqliteStore.FileName + ".*-2*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToArray();
        if (readable)
        {
            Assert.Empty(aside);
        }
        else
        {
            Assert.Single(aside);
            Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
        }
    }

    [Fact]
    public void A_folder_where_the_file_should_be_leaves_the_game_playing_without_saving()
    {
        // A directory at this path cannot be opened as a database, so the store has to fall back
        // to one that does not persist.
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "keep.txt"), "mine");

        HostileValueCases.AssertSaneRun(log => SqliteStore.Open(FilePath, log), seed: 5, "a folder", host =>
            Assert.False(((SqliteStore)host.Store).IsPersistent));

        Assert.Equal("mine", File.ReadAllText(Path.Combine(FilePath, "keep.txt")));
    }

    public void Dispose()
    {
        // Pooled connections can hold the file open after they are disposed, which can make the
        // delete fail.
        SqliteConnection.ClearAllPools();
        _folder.Delete(recursive: true);
    }

    /// <summary>A veteran's progress, with enough keys that the file has a few pages.</summary>
    private void WriteProgress()
    {
        var log = new GameLog(echoToConsole: false);
        using (var store = SqliteStore.Open(FilePath, log))
        {
            foreach (var (key, value) in Progress.Veteran(money: SavedMoney, places: [(0, PlaceValue.Pack(0, false)), (3, PlaceValue.Pack(2, true))]).Values)
            {
                store.SetInt(key, value);
            }

            // These extra rows grow the file past the 12288 bytes that the scribbled page case
            // asserts.
            for (var i = 0; i < 300; i++)
            {
                store.SetInt(SaveFormat.LegacyPlaceKey("LegacyPlace" + i), i);
            }
        }

        SqliteConnection.ClearAllPools();
    }

    private void Damage(string damage)
    {
        var original = File.ReadAllBytes(FilePath);
        var random = new Random(damage.Length);
        switch (damage)
        {
            case "random bytes":
                random.NextBytes(original);
                File.WriteAllBytes(FilePath, original);
                break;
            case "cut to a third":
                // A file of 16384 bytes would keep its first 5461, so the beginning stays intact
                // while later pages are missing.
                File.WriteAllBytes(FilePath, original[..(original.Length / 3)]);
                break;
            case "a page scribbled over":
                Assert.True(original.Length > 3 * 4096, "the file is too small to have a middle page");
                // The end of a page, where its cells are (the middle of a page may be free space).
                random.NextBytes(original.AsSpan(4096 + 2048, 2048));
                File.WriteAllBytes(FilePath, original);
                break;
            case "words, not a database":
                File.WriteAllText(FilePath, "this is not a database at all, just some words in a file\n");
                break;
            case "another program's database":
                File.Delete(FilePath);
                // A valid database whose table has the name ours uses but different columns, so
                // opening it as SQLite succeeds and only the table's shape gives it away.
                Sql("CREATE TABLE progress (id INTEGER PRIMARY KEY, note TEXT); INSERT INTO progress (note) VALUES ('someone else''s');");
                break;
            case "no bytes at all":
                File.WriteAllBytes(FilePath, []);
                break;
            case "a journal of random bytes beside it":
                var journal = new byte[8192];
                random.NextBytes(journal);
                // SQLite looks for its write-ahead log under this suffix; random bytes carry no
                // valid log header, so the rows in the main file still stand.
                File.WriteAllBytes(FilePath + "-wal", journal);
                break;
            case "another program's table beside ours":
                Sql("CREATE TABLE notes (id INTEGER PRIMARY KEY, note TEXT); INSERT INTO notes (note) VALUES ('hello');");
                break;
            case "rows that are not 32-bit integers":
                // Text, a fraction, an integer above 2147483647 and a blob replace rows under four
                // keys; the saved money must survive beside them.
                Sql("INSERT OR REPLACE INTO progress VALUES ('Giww', 'many'), ('Giwa', 1.5), ('meleeMaxLevel', 99999999999), ('rangedMaxLevel', x'00ff')");
                break;
        }

        SqliteConnection.ClearAllPools();
    }

    private void Sql(string sql)
    {
        // Opening creates the file when it is missing, which the case that deletes it first relies
        // on. Without pooling, disposal closes the file before its bytes are read.
        using var connection = new SqliteConnection($"Data Source={FilePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
