using System.Collections;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Time;

/// <summary>A running timed routine; stop it through its component or <see cref="Routines"/>.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsDone { get; internal set; }

    internal object? Waiting { get; set; }

    internal double WaitUntilTime { get; set; }

    internal long ResumeFrame { get; set; }

    internal Stack<IEnumerator> Stack => _stack;
}

/// <summary>Waits a number of game seconds inside a routine; it stands still while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of real seconds inside a routine, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits inside a routine until the condition holds, tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// Drives every routine of the host. A routine yields <c>null</c> to wait one frame, a <see cref="WaitSeconds"/>,
/// <see cref="WaitRealSeconds"/> or <see cref="WaitUntil"/>, another <see cref="IEnumerator"/> to run it to its end,
/// or a <see cref="Routine"/> to wait for that one.
/// </summary>
public sealed class Routines
{
    private readonly GameHost _host;
    private readonly List<Routine> _running = [];

    internal Routines(GameHost host) => _host = host;

    public int RunningCount => _running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            // Matches the engine's rule: inactive objects run no routines.
            routine.IsDone = true;
            return routine;
        }

        // Run at once up to the first wait.
        Advance(routine);
        if (!routine.IsDone)
        {
            _running.Add(routine);
        }

        return routine;
    }

    public void Stop(Routine routine) => routine.IsDone = true;

    public void StopAll(Component owner)
    {
        foreach (var r in _running)
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.IsDone = true;
            }
        }
    }

    public void StopAll(SceneObject obj)
    {
        foreach (var r in _running)
        {
            if (ReferenceEquals(r.Owner.SceneObject, obj))
            {
                r.IsDone = true;
            }
        }
    }

    internal void Clear() => _running.Clear();

    /// <summary>Resumes every routine whose wait is over; routines started meanwhile wait for the next frame.</summary>
    internal void Resume()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsDone && WaitIsOver(r))
            {
                Advance(r);
            }
        }

        _running.RemoveAll(static r => r.IsDone);
    }

    private bool WaitIsOver(Routine r)
    {
        switch (r.Waiting)
        {
            case null:
                return _host.Time.FrameCount >= r.ResumeFrame;
            case WaitSeconds:
                return _host.Time.Time >= r.WaitUntilTime;
            case WaitRealSeconds:
                return _host.Time.RealTime >= r.WaitUntilTime;
            case WaitUntil until:
                return until.Condition();
            case Routine other:
                return other.IsDone;
            default:
                return true;
        }
    }

    private void Advance(Routine r)
    {
        r.Waiting = null;
        while (!r.IsDone)
        {
            if (r.Owner.IsDestroyed || (r.Owner.SceneObject.Scene is not null && r.Owner.SceneObject.IsDestroyed))
            {
                r.IsDone = true;
                return;
            }

            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e) when (_host.Report(e, r.Owner))
            {
                r.IsDone = true;
                return;
            }

            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    r.IsDone = true;
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitSeconds wait:
                    r.Waiting = wait;
                    r.WaitUntilTime = _host.Time.Time + wait.Seconds;
                    return;
                case WaitRealSeconds wait:
                    r.Waiting = wait;
                    r.WaitUntilTime = _host.Time.RealTime + wait.Seconds;
                    return;
                case WaitUntil until:
                    if (until.Condition())
                    {
                        continue;
                    }

                    r.Waiting = until;
                    return;
                case Routine other:
                    if (other.IsDone)
                    {
                        continue;
                    }

                    r.Waiting = other;
                    return;
                default:
                    // null (or anything else) waits for the next frame.
                    r.Waiting = null;
                    r.ResumeFrame = _host.Time.FrameCount + 1;
                    return;
            }
        }
    }
}
