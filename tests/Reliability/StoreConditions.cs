using System.Diagnostics;
using System.Reflection;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;
using Microsoft.Data.Sqlite;
using Xunit.Sdk;

namespace MergeSquad.Tests.Reliability;

/// <summary>
/// One row of the store-condition table. A condition this machine cannot make (an immutable file needs root and a
/// file system that has the flag; a full disk needs a small file system mounted) is skipped with the reason.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class StoreConditionAttribute : DataAttribute
{
    private readonly string _condition;

    public StoreConditionAttribute(string condition, string needs = "")
    {
        _condition = condition;
        Skip = needs switch
        {
            "immutable" when !MachineConditions.CanMakeImmutable => "making a file immutable needs root and chattr on the temporary folder's file system",
            "mount" when !MachineConditions.CanMount => "a full disk needs root and a small tmpfs mounted for the test",
            _ => null,
        };
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[_condition]];
}

/// <summary>What this machine lets a test do to a folder: found out once, by trying.</summary>
internal static class MachineConditions
{
    private static readonly Lazy<bool> Immutable = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("mergesquad-chattr-");
        try
        {
            var file = Path.Combine(folder.FullName, "probe");
            File.WriteAllText(file, "probe");
            if (!Run("chattr", "+i", file))
            {
                return false;
            }

            var refused = false;
            try
            {
                File.AppendAllText(file, "more");
            }
            catch (UnauthorizedAccessException)
            {
                refused = true;
            }
            catch (IOException)
            {
                refused = true;
            }

            Run("chattr", "-i", file);
            return refused;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    });

    private static readonly Lazy<bool> Mount = new(() =>
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        var folder = Directory.CreateTempSubdirectory("mergesquad-mount-");
        try
        {
            if (!Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", folder.FullName))
            {
                return false;
            }

            Run("umount", folder.FullName);
            return true;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    });

    public static bool CanMakeImmutable => Immutable.Value;

    public static bool CanMount => Mount.Value;

    /// <summary>Runs a system tool quietly; false when it is missing or fails.</summary>
    public static bool Run(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start)!;
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

/// <summary>
/// The real game scene on a real progress file, as the window runs it (localized texts, the house's services in
/// their test form), with the player's hands: press a button as drawn.
/// </summary>
internal sealed class StoreGame : IDisposable
{
    private StoreGame(string path)
    {
        Log = new GameLog(echoToConsole: false);
        Store = SqliteStore.Open(path, Log);
        Host = new GameHost(new GameHostOptions
        {
            Scenes = GameScenes.CreateRegistry(),
            Store = Store,
            Log = Log,
            Localization = GameData.LoadLocalization(),
            RethrowExceptions = true,
        });
        Host.Services.Set<IAdProvider>(new TestAdProvider(() => Host.Time.Time));
        Host.Services.Set<IAnalytics>(new RecordingAnalytics());
        Host.LoadScene(SceneOpener.DesktopSceneIndex);
        Host.ApplyPendingSceneLoad();
        Step(3);
    }

    public GameHost Host { get; }

    public SqliteStore Store { get; }

    public GameLog Log { get; }

    /// <summary>Every text the saving notice showed so far.</summary>
    public HashSet<string> NoticesSeen { get; } = [];

    public Scene Scene => Host.ActiveScene!;

    public int MoneyShown => Scene.FindObjectOfType<MoneyController>()!.MoneyAmount;

    /// <summary>The longest frame so far, in milliseconds of wall time.</summary>
    public double LongestFrameMs { get; private set; }

    public static StoreGame Open(string path) => new(path);

    public void Step(int frames = 1)
    {
        var notice = Scene.FindObjectOfType<SavingNotice>();
        for (var i = 0; i < frames; i++)
        {
            var started = Stopwatch.GetTimestamp();
            Host.Tick(GameHarness.FrameTime);
            LongestFrameMs = Math.Max(LongestFrameMs, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (notice?.Shown is { Length: > 0 } text)
            {
                NoticesSeen.Add(text);
            }
        }
    }

    /// <summary>Steps until the condition holds or <paramref name="seconds"/> of wall time pass; the frames keep their length.</summary>
    public bool StepUntil(Func<bool> condition, double seconds)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        while (!condition())
        {
            if (Stopwatch.GetTimestamp() > deadline)
            {
                return false;
            }

            Step();
            Thread.Sleep(5);
        }

        return true;
    }

    /// <summary>Buys a melee fighter with the shop's button, pressed where it is drawn; the new fighter's place is flushed at once.</summary>
    public void BuyMelee()
    {
        var button = Scene.FindObject("BuyMelee")!.GetComponent<Button>()!;
        var at = button.ScreenRect.Center;
        Host.Input.SetPointer(at, true);
        Step();
        Host.Input.SetPointer(at, false);
        Step(3);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>The progress file as another program (or an earlier build, or the player's own tinkering) left it.</summary>
internal static class StoreFiles
{
    public const int SavedMoney = 1234;

    /// <summary>A veteran's progress written by the game's own store, closed cleanly (no journal beside it).</summary>
    public static void WriteProgress(string path)
    {
        using (var store = SqliteStore.Open(path, new GameLog(echoToConsole: false)))
        {
            foreach (var (key, value) in Progress.Veteran(money: SavedMoney, places: [(0, PlaceValue.Pack(0, false)), (3, PlaceValue.Pack(2, true))]).Values)
            {
                store.SetInt(key, value);
            }
        }

        SqliteConnection.ClearAllPools();
    }

    public static void Sql(string path, string sql)
    {
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        SqliteConnection.ClearAllPools();
    }

    /// <summary>
    /// The values the file holds, or null while there is none to read: the game's writer makes a new file first and
    /// its table in the next moment, so a look in between finds no table yet.
    /// </summary>
    public static Dictionary<string, long>? TryRead(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return Read(path);
        }
        catch (SqliteException)
        {
            SqliteConnection.ClearAllPools();
            return null;
        }
    }

    /// <summary>The values the file holds, read without the game's store.</summary>
    public static Dictionary<string, long> Read(string path)
    {
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        using (var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, value FROM progress WHERE typeof(key) = 'text'";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                values[reader.GetString(0)] = reader.GetInt64(1);
            }
        }

        SqliteConnection.ClearAllPools();
        return values;
    }

    /// <summary>A connection of "another program" holding the write lock: a WAL file's readers go on, its writers wait.</summary>
    public static SqliteConnection HoldWriteLock(string path, bool blockReaders = false)
    {
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();

        // In a rollback-journal file an exclusive lock keeps readers out too.
        command.CommandText = blockReaders
            ? "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE progress SET value = value WHERE key = 'cascqq';"
            : "BEGIN IMMEDIATE; UPDATE progress SET value = value WHERE key = 'cascqq';";
        command.ExecuteNonQuery();
        return connection;
    }

    public static void Release(SqliteConnection connection)
    {
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "ROLLBACK";
            command.ExecuteNonQuery();
        }

        connection.Dispose();
        SqliteConnection.ClearAllPools();
    }
}
