/*
 * Runs timers against the host's game clock instead of the system clock. CreateTimer builds a
 * GameTimer whose Change method sets an absolute due time and arms it in the provider's list.
 * RunDue collects the timers that are due and calls Fire on them, which either schedules the next
 * period or disarms the timer before invoking the callback.
 */
using MergeSquad.Engine.Host;

namespace MergeSquad.Engine.Reactive;

/// <summary>
/// Game time as a <see cref="TimeProvider"/> for the reactive streams: its clock is the game clock and its timers
/// fire on the main thread inside the frame loop, so they stand still while the time scale is 0.
/// </summary>
public sealed class GameTimeProvider : TimeProvider
{
    private const long Frequency = 1_000_000;
    private static readonly DateTimeOffset Epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly GameHost _host;
    private readonly List<GameTimer> _timers = [];
    private readonly List<GameTimer> _due = [];

    internal GameTimeProvider(GameHost host) => _host = host;

    public override long TimestampFrequency => Frequency;

    public int ActiveTimerCount => _timers.Count;

    /// <summary>
    /// Converts seconds to whole timestamp units, dropping the fraction: 1.5 s gives 1,500,000.
    /// </summary>
    public override long GetTimestamp() => (long)(_host.Time.Time * Frequency);

    public override DateTimeOffset GetUtcNow() => Epoch.AddTicks((long)(_host.Time.Time * TimeSpan.TicksPerSecond));

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new GameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    internal double Now => _host.Time.Time;

    internal void Arm(GameTimer timer)
    {
        // A timer can be re-armed while still listed, so this check keeps it from being listed
        // twice.
        if (!_timers.Contains(timer))
        {
            _timers.Add(timer);
        }
    }

    internal void Disarm(GameTimer timer) => _timers.Remove(timer);

    /// <summary>Fires every timer that has fallen due, earliest first.</summary>
    internal void RunDue()
    {
        if (_timers.Count == 0)
        {
            return;
        }

        var now = Now;
        foreach (var t in _timers)
        {
            // Due timers are copied out first because callbacks may create, change or dispose
            // timers, and altering _timers during its own enumeration would throw.
            if (t.DueAt <= now)
            {
                _due.Add(t);
            }
        }

        if (_due.Count == 0)
        {
            return;
        }

        _due.Sort(static (a, b) => a.DueAt.CompareTo(b.DueAt));
        foreach (var t in _due)
        {
            t.Fire(now);
        }

        _due.Clear();
    }

    internal bool Report(Exception e) => _host.Report(e, null);
}

internal sealed class GameTimer(GameTimeProvider owner, TimerCallback callback, object? state) : ITimer
{
    private double _period = -1;
    private bool _disposed;

    /// <summary>
    /// Absolute game time in seconds; infinity means the timer is not scheduled.
    /// </summary>
    public double DueAt { get; private set; } = double.PositiveInfinity;

    public bool Change(TimeSpan dueTime, TimeSpan period)
    {
        if (_disposed)
        {
            return false;
        }

        if (dueTime == Timeout.InfiniteTimeSpan)
        {
            DueAt = double.PositiveInfinity;
            owner.Disarm(this);
            return true;
        }

        // Negative due times count as zero, so the timer is due at the current game time but still
        // waits for RunDue to fire it.
        DueAt = owner.Now + Math.Max(0, dueTime.TotalSeconds);
        // A period of zero or less, or an infinite one, is stored as -1, which makes the timer
        // one-shot.
        _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? -1 : period.TotalSeconds;
        owner.Arm(this);
        return true;
    }

    public void Fire(double now)
    {
        // An earlier callback in the same pass may have disposed this timer or moved it later, so
        // its state is checked again here.
        if (_disposed || DueAt > now)
        {
            return;
        }

        if (_period > 0)
        {
            // Stepping from the old due time avoids drift: with a period of 0.5, due at 1.0 and
            // fired at 1.2, the next is 1.5. Fired at 3.0, it becomes 3.5.
            DueAt += _period;
            if (DueAt <= now)
            {
                // Fell behind (a long stall): skip ahead rather than firing a burst.
                DueAt = now + _period;
            }
        }
        else
        {
            DueAt = double.PositiveInfinity;
            owner.Disarm(this);
        }

        // The schedule is already updated, so a Change or Dispose made inside the callback stands.
        try
        {
            callback(state);
        }
        catch (Exception e) when (owner.Report(e))
        {
        }
    }

    public void Dispose()
    {
        _disposed = true;
        owner.Disarm(this);
    }

    public ValueTask DisposeAsync()
    {
        Dispose();
        return ValueTask.CompletedTask;
    }
}
