using System.Diagnostics;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Reliability;

/// <summary>The built game run as a program with the headless options, its standard output collected line by line.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly List<string> _errors = [];
    private readonly ManualResetEventSlim _ready = new();

    private GameProcess(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            lock (_lines)
            {
                _lines.Add(e.Data);
            }

            if (e.Data == "ready")
            {
                _ready.Set();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (_errors)
                {
                    _errors.Add(e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static string GameDll => BuiltGame.DllPath;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public static GameProcess Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(GameDll);
        start.ArgumentList.Add("--headless");
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // No display for this path: it must never need one.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        return new GameProcess(Process.Start(start)!);
    }

    /// <summary>Waits for the "ready" line (the game scene's first frame kept every rule); false if the game ended first or took too long.</summary>
    public bool WaitUntilReady(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (_ready.Wait(50))
            {
                return true;
            }

            if (_process.HasExited)
            {
                return _ready.IsSet;
            }
        }

        return false;
    }

    /// <summary>Sends a signal as a plain <c>kill -SIGNAL</c> would (15 is SIGTERM, 2 SIGINT, 1 SIGHUP).</summary>
    public void Signal(int signal) => Assert.Equal(0, SendSignal(_process.Id, signal));

    /// <summary>SIGKILL on Unix: no handler runs, nothing is flushed.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It ended by itself just before.
        }

        WaitForExit(TimeSpan.FromSeconds(30));
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            return false;
        }

        // Without a timeout the wait also drains the redirected output.
        _process.WaitForExit();
        return true;
    }

    public string[] Lines()
    {
        lock (_lines)
        {
            return [.. _lines];
        }
    }

    public string Errors()
    {
        lock (_errors)
        {
            return string.Join('\n', _errors);
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Kill();
        }

        _process.Dispose();
        _ready.Dispose();
    }

}
