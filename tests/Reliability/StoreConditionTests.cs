using MergeSquad.Engine.Store;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace MergeSquad.Tests.Reliability;

/// <summary>
/// The progress file under the conditions of a player's machine: what the player sees (the money of the saved
/// progress or a fresh start, and the notice that progress is not being saved), and what is on disk afterwards.
/// A passing condition keeps the file byte for byte and saves once it has passed; a database that is not ours is
/// moved aside byte for byte. The damaged files are in <see cref="DamagedStoreFileTests"/>.
/// </summary>
public sealed class StoreConditionTests(ITestOutputHelper output) : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("mergesquad-condition-");
    private readonly List<Action> _cleanUp = [];

    private enum Disk
    {
        /// <summary>The file stays where it was, as it was, while the condition lasts.</summary>
        Kept,

        /// <summary>The file was moved aside as it was, and a fresh one saves the game.</summary>
        MovedAside,

        /// <summary>The file is used and saves the game.</summary>
        Saved,
    }

    private sealed record Expected(bool SavedProgress, string? Notice, Disk Disk, Action? Clear = null, bool SavesAfterwards = true);

    /// <summary>
    /// How long a wait on the writer thread may take before it counts as never: it answers within a second or two,
    /// but a machine running many test processes at once can keep a thread off the processor for many seconds.
    /// </summary>
    private const double Patience = 60;

    private string FilePath => Path.Combine(_folder.FullName, SqliteStore.FileName);

    [Theory]
    [StoreCondition("a NULL key among the rows")]
    [StoreCondition("a key that is a number or bytes")]
    [StoreCondition("another program holding the write lock")]
    [StoreCondition("another program holding a rollback-journal file locked")]
    [StoreCondition("a full disk", needs: "mount")]
    [StoreCondition("a full disk on the first run", needs: "mount")]
    [StoreCondition("a read-only file", needs: "immutable")]
    [StoreCondition("a read-only folder", needs: "immutable")]
    [StoreCondition("another program's database without our table")]
    [StoreCondition("a view named like our table")]
    [StoreCondition("our table without a key constraint")]
    [StoreCondition("a trigger that refuses every write")]
    public void The_player_sees_the_progress_that_can_be_read_and_the_file_keeps_what_it_had(string condition)
    {
        var expected = Make(condition);
        var before = File.Exists(FilePath) ? File.ReadAllBytes(FilePath) : null;

        using (var game = StoreGame.Open(FilePath))
        {
            var expectedMoney = expected.SavedProgress ? StoreFiles.SavedMoney : GameContent.Default.Balance.StartMoney;
            Assert.True(expectedMoney == game.MoneyShown, $"the money shows {game.MoneyShown}, not {expectedMoney}: {string.Join('\n', game.Log.Lines)}");
            game.BuyMelee();
            var noticeText = expected.Notice is null ? null : game.Host.Localization.Translate(SavingNotice.KeyPrefix + expected.Notice);
            if (noticeText is null)
            {
                Assert.True(game.Store.WaitUntilWritten(TimeSpan.FromSeconds(Patience)), $"the flush did not go through: {string.Join('\n', game.Log.Lines)}");
                game.Step();
                Assert.Empty(game.NoticesSeen);
            }
            else
            {
                Assert.True(game.StepUntil(() => game.NoticesSeen.Count > 0, seconds: Patience), $"no notice: {string.Join('\n', game.Log.Lines)}");
                Assert.Equal([noticeText], game.NoticesSeen);
                Assert.False(string.IsNullOrEmpty(noticeText), "the notice has no text in the language shown");
            }

            var money = game.MoneyShown;
            switch (expected.Disk)
            {
                case Disk.Kept when before is null:
                    // An attempt under way may have made a file it removes again when it fails: none may stay.
                    Assert.True(game.StepUntil(() => !File.Exists(FilePath), seconds: Patience), "a file was left where none was");
                    Assert.Empty(Aside());
                    break;
                case Disk.Kept:
                    Assert.Equal(before, File.ReadAllBytes(FilePath));
                    Assert.Empty(Aside());
                    break;
                case Disk.MovedAside:
                    Assert.Equal(before, File.ReadAllBytes(Assert.Single(Aside())));
                    Assert.Equal(money, StoreFiles.Read(FilePath)[SaveFormat.Money]);
                    break;
                case Disk.Saved:
                    Assert.Equal(money, StoreFiles.Read(FilePath)[SaveFormat.Money]);
                    Assert.Empty(Aside());
                    break;
            }

            if (expected.Clear is not null)
            {
                expected.Clear();
                if (expected.SavesAfterwards)
                {
                    Assert.True(game.StepUntil(() => StoreFiles.TryRead(FilePath)?.GetValueOrDefault(SaveFormat.Money) == money, seconds: Patience),
                        $"the game did not save once the condition passed: {string.Join('\n', game.Log.Lines)}");

                    // The writer clears its trouble just after the commit that the file already shows.
                    Assert.True(game.StepUntil(() => game.Store.Trouble == SaveTrouble.None, seconds: Patience), $"still {game.Store.Trouble} after saving");
                }
                else
                {
                    game.Step(90);
                    Assert.Equal(before, File.ReadAllBytes(FilePath));
                }
            }

            output.WriteLine($"{condition}: {string.Join(" / ", game.Log.Lines)}");
        }

        if (expected.Disk != Disk.MovedAside)
        {
            Assert.Empty(Aside());
        }
    }

    [Fact]
    public void A_flush_while_another_program_holds_the_lock_never_holds_up_a_frame()
    {
        StoreFiles.WriteProgress(FilePath);
        using var game = StoreGame.Open(FilePath);
        game.Step(30);
        var warm = game.LongestFrameMs;

        var other = StoreFiles.HoldWriteLock(FilePath);
        var longestBefore = game.LongestFrameMs;
        game.BuyMelee();
        game.BuyMelee();
        game.Step(60);
        game.Host.SetFocus(false);
        game.Host.SetFocus(true);
        game.Step(30);
        var longest = game.LongestFrameMs;
        var money = game.MoneyShown;
        Assert.NotEqual(money, (int)StoreFiles.Read(FilePath)[SaveFormat.Money]);

        StoreFiles.Release(other);
        Assert.True(game.Store.WaitUntilWritten(TimeSpan.FromSeconds(Patience)));
        Assert.Equal(money, StoreFiles.Read(FilePath)[SaveFormat.Money]);
        output.WriteLine($"longest frame: {warm:0.0} ms warming up, {longest:0.0} ms with the lock held (before it {longestBefore:0.0} ms)");

        // A flush that waited for the lock would take the driver's retry time of a second at the least; a loaded
        // machine alone can stretch a frame to a few hundred milliseconds.
        Assert.True(longest < 900, $"a frame took {longest:0.0} ms while the lock was held");
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        foreach (var clean in _cleanUp)
        {
            clean();
        }

        _folder.Delete(recursive: true);
    }

    private string[] Aside() =>
        [.. Directory.GetFiles(_folder.FullName, SqliteStore.FileName + ".*-2*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal))];

    private Expected Make(string condition)
    {
        switch (condition)
        {
            case "a NULL key among the rows":
                StoreFiles.Sql(FilePath, "CREATE TABLE progress (key TEXT PRIMARY KEY, value INTEGER)");
                WriteVeteranRows();
                StoreFiles.Sql(FilePath, "INSERT INTO progress VALUES (NULL, 5)");
                return new Expected(SavedProgress: true, Notice: null, Disk.Saved);
            case "a key that is a number or bytes":
                StoreFiles.Sql(FilePath, "CREATE TABLE progress (key PRIMARY KEY, value INTEGER)");
                WriteVeteranRows();
                StoreFiles.Sql(FilePath, "INSERT INTO progress VALUES (7, 5), (x'00ff', 6), (2.5, 7)");
                return new Expected(SavedProgress: true, Notice: null, Disk.Saved);
            case "another program holding the write lock":
            {
                StoreFiles.WriteProgress(FilePath);
                var other = StoreFiles.HoldWriteLock(FilePath);
                return new Expected(SavedProgress: true, nameof(SaveTrouble.Busy), Disk.Kept, () => StoreFiles.Release(other));
            }

            case "another program holding a rollback-journal file locked":
            {
                StoreFiles.Sql(FilePath, "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)");
                WriteVeteranRows();
                var other = StoreFiles.HoldWriteLock(FilePath, blockReaders: true);

                // Nothing was read, so nothing may be written, even once the lock is gone: the next start reads it.
                return new Expected(SavedProgress: false, nameof(SaveTrouble.Busy), Disk.Kept, () => StoreFiles.Release(other), SavesAfterwards: false);
            }

            case "a full disk":
            {
                var filler = MountSmallDisk();
                StoreFiles.WriteProgress(FilePath);
                Fill(filler);
                return new Expected(SavedProgress: true, nameof(SaveTrouble.DiskFull), Disk.Kept, () => File.Delete(filler));
            }

            case "a full disk on the first run":
            {
                var filler = MountSmallDisk();
                Fill(filler);
                return new Expected(SavedProgress: false, nameof(SaveTrouble.DiskFull), Disk.Kept, () => File.Delete(filler));
            }

            case "a read-only file":
                StoreFiles.WriteProgress(FilePath);
                return new Expected(SavedProgress: true, nameof(SaveTrouble.ReadOnly), Disk.Kept, Immutable(FilePath));
            case "a read-only folder":
                StoreFiles.WriteProgress(FilePath);
                return new Expected(SavedProgress: true, nameof(SaveTrouble.ReadOnly), Disk.Kept, Immutable(_folder.FullName));
            case "another program's database without our table":
                StoreFiles.Sql(FilePath, "CREATE TABLE notes (id INTEGER PRIMARY KEY, note TEXT); INSERT INTO notes (note) VALUES ('mine');");
                return new Expected(SavedProgress: false, Notice: null, Disk.MovedAside);
            case "a view named like our table":
                StoreFiles.Sql(FilePath, "CREATE TABLE t (key TEXT PRIMARY KEY, value INTEGER); INSERT INTO t VALUES ('cascqq', 1234); CREATE VIEW progress AS SELECT key, value FROM t;");
                return new Expected(SavedProgress: false, Notice: null, Disk.MovedAside);
            case "our table without a key constraint":
                StoreFiles.Sql(FilePath, "CREATE TABLE progress (key TEXT, value INTEGER); INSERT INTO progress VALUES ('cascqq', 1234);");
                return new Expected(SavedProgress: false, Notice: null, Disk.MovedAside);
            case "a trigger that refuses every write":
                StoreFiles.WriteProgress(FilePath);
                StoreFiles.Sql(FilePath, "CREATE TRIGGER no_writes BEFORE UPDATE ON progress BEGIN SELECT RAISE(ABORT, 'read only'); END;");
                return new Expected(SavedProgress: false, Notice: null, Disk.MovedAside);
            default:
                throw new ArgumentException(condition);
        }
    }

    /// <summary>The veteran's values put in by hand, into a table made by the case.</summary>
    private void WriteVeteranRows()
    {
        foreach (var (key, value) in Progress.Veteran(money: StoreFiles.SavedMoney, places: [(0, PlaceValue.Pack(0, false)), (3, PlaceValue.Pack(2, true))]).Values)
        {
            StoreFiles.Sql(FilePath, $"INSERT INTO progress VALUES ('{key}', {value})");
        }
    }

    /// <summary>A tmpfs of a few pages over the test's folder; returns the path of the file that fills it.</summary>
    private string MountSmallDisk()
    {
        Assert.True(MachineConditions.Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", _folder.FullName), "the small disk could not be mounted");
        _cleanUp.Insert(0, () => MachineConditions.Run("umount", "-l", _folder.FullName));
        return Path.Combine(_folder.FullName, "filler");
    }

    private static void Fill(string filler)
    {
        using var file = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                file.Write(block);
            }
        }
        catch (IOException)
        {
            // Full: what is left is less than a block.
        }

        try
        {
            file.Write(block.AsSpan(0, 1));
            file.Flush();
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Makes the file or folder immutable (not even root may write it); the returned action undoes it.</summary>
    private Action Immutable(string path)
    {
        Assert.True(MachineConditions.Run("chattr", "+i", path), $"chattr +i {path} failed");
        var undone = false;
        void Undo()
        {
            if (!undone)
            {
                undone = true;
                MachineConditions.Run("chattr", "-i", path);
            }
        }

        _cleanUp.Add(Undo);
        return Undo;
    }
}
