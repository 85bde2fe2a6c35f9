using System.Diagnostics;
using System.Runtime.InteropServices;
using MergeSquad.Tests.Harness;
using Xunit.Abstractions;

namespace MergeSquad.Tests.Smoke;

/// <summary>
/// The player's Linux build, made by its publish profile and started the way a player starts it: no .NET SDK on the
/// path or anywhere the program is told about, and no network at all where the system lets a process be cut off.
/// </summary>
public sealed class ReleaseBuildTests(ITestOutputHelper output)
{
    private static readonly string RepoRoot = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", ".."));

    [DisplayFact]
    public void The_linux_release_starts_without_the_sdk_or_a_network_and_reaches_the_game_scene()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
        {
            output.WriteLine("only on 64-bit x86 Linux, where the linux-x64 build runs");
            return;
        }

        var work = Directory.CreateTempSubdirectory("mergesquad-release-");
        try
        {
            // Built apart from the working tree's own outputs (its own obj and bin), so the tests' build is untouched.
            var publish = Path.Combine(work.FullName, "publish");
            var clock = Stopwatch.StartNew();
            var (built, buildLog) = Run("dotnet", ["publish", Path.Combine(RepoRoot, "desktop"), "-p:PublishProfile=linux-x64", $"-p:PublishDir={publish}/", "--artifacts-path", Path.Combine(work.FullName, "build"), "-nologo", "-v:quiet", "-nodeReuse:false"], TimeSpan.FromMinutes(8));
            if (built != 0 && buildLog.Contains("NU1301", StringComparison.Ordinal))
            {
                // The package feed cannot be reached for the runtime this build carries: nothing here to judge.
                output.WriteLine($"the runtime packs could not be fetched; not tested:\n{buildLog}");
                return;
            }

            Assert.True(built == 0, $"the publish failed:\n{buildLog}");
            output.WriteLine($"published in {clock.Elapsed.TotalSeconds:F0} s");

            var files = Directory.GetFileSystemEntries(publish).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(["MergeSquad", "data", "libe_sqlite3.so", "libraylib.so"], files);
            Assert.False(Directory.EnumerateFiles(publish, "*.dll", SearchOption.AllDirectories).Any(), "the program should be one file");

            var data = Path.Combine(work.FullName, "player");
            var screenshot = Path.Combine(work.FullName, "frame.png");
            string[] game = [Path.Combine(publish, "MergeSquad"), "--data-dir", data, "--screenshot", screenshot, "--after", "4"];

            // The game's own environment names no SDK: the path holds nothing, the runtime's location is unset.
            string[] bare = ["env", "-u", "DOTNET_ROOT", "-u", "DOTNET_ROOT_X64", "-u", "MSBuildSDKsPath", "-u", "MSBUILD_EXE_PATH", "PATH=/nonexistent", .. game];
            string[] displayed = Display.How == "xvfb" ? ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24", .. bare] : bare;
            var offline = CanCutOffTheNetwork();
            string[] command = offline ? ["unshare", "--map-root-user", "--net", .. displayed] : displayed;
            output.WriteLine(offline ? "run in a network namespace of its own (no network)" : "unshare is not allowed here: run with the network");

            var (exitCode, runLog) = Run(command[0], command[1..], TimeSpan.FromSeconds(90));
            Assert.True(exitCode == 0, $"the release exited with {exitCode}:\n{runLog}");
            var log = File.ReadAllLines(Path.Combine(data, "game.log"));
            Assert.Contains("Desktop", log);
            Assert.Contains(log, l => l.StartsWith("Merge Squad ", StringComparison.Ordinal));
            var firstFrame = Array.FindIndex(log, l => l.StartsWith("first frame of the game scene", StringComparison.Ordinal));
            Assert.True(firstFrame >= 0, "the game scene was never drawn:\n" + string.Join('\n', log));
            Assert.True(firstFrame < Array.FindIndex(log, l => l.StartsWith("screenshot written", StringComparison.Ordinal)), "the screenshot was taken before the game scene was drawn");
            output.WriteLine(log[firstFrame]);
            Assert.True(File.Exists(Path.Combine(data, "progress.db")));

            var image = PngImage.Read(screenshot);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            WindowSmokeTests.AssertLooksLikeAFrame(image);
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    private static bool CanCutOffTheNetwork()
    {
        try
        {
            return Run("unshare", ["--map-root-user", "--net", "true"], TimeSpan.FromSeconds(10)).ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static (int ExitCode, string Output) Run(string program, IEnumerable<string> args, TimeSpan timeout) =>
        BuiltGame.RunProgram(program, args, timeout, $"{program} did not end within {timeout.TotalSeconds:F0} s", RepoRoot);
}
