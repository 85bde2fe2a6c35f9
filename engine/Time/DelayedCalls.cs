using System.Collections.Concurrent;
using System.Reflection;

namespace MergeSquad.Engine;

/// <summary>
/// Calls of a component's own method by name after a delay in game time, cancellable by that name.
/// Due calls run after the frame's updates, in the order they fall due (ties in the order they were asked for).
/// </summary>
public sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly GameHost _host;
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _due = [];
    private long _sequence;

    internal DelayedCalls(GameHost host) => _host = host;

    public int PendingCount => _entries.Count;

    public void Schedule(Component owner, string methodName, float delaySeconds)
    {
        var method = MethodCache.GetOrAdd((owner.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2))
            ?? throw new ArgumentException($"{owner.GetType().Name} has no parameterless method '{methodName}'.", nameof(methodName));
        var action = method.CreateDelegate<Action>(owner);
        _entries.Add(new Entry(owner, methodName, action, null, null, Due(delaySeconds), _sequence++));
    }

    public void Cancel(Component owner, string methodName)
    {
        _entries.RemoveAll(e => ReferenceEquals(e.Owner, owner) && e.Name == methodName);
        foreach (var e in _due)
        {
            if (ReferenceEquals(e.Owner, owner) && e.Name == methodName)
            {
                e.Cancelled = true;
            }
        }
    }

    public void CancelAll(Component owner)
    {
        if (_entries.Count > 0)
        {
            _entries.RemoveAll(e => ReferenceEquals(e.Owner, owner));
        }

        foreach (var e in _due)
        {
            if (ReferenceEquals(e.Owner, owner))
            {
                e.Cancelled = true;
            }
        }
    }

    public bool IsPending(Component owner, string methodName)
    {
        foreach (var e in _entries)
        {
            if (ReferenceEquals(e.Owner, owner) && e.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    internal void Schedule(SceneObject destroyTarget, float delaySeconds, Scene scene) =>
        _entries.Add(new Entry(null, null, null, destroyTarget, scene, Due(delaySeconds), _sequence++));

    internal void Clear() => _entries.Clear();

    internal void RunDue()
    {
        if (_entries.Count == 0)
        {
            return;
        }

        var now = _host.Time.Time;
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Due <= now)
            {
                _due.Add(_entries[i]);
            }
        }

        if (_due.Count == 0)
        {
            return;
        }

        RemoveDue(now);
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        foreach (var entry in _due)
        {
            if (entry.DestroyTarget is not null)
            {
                if (!entry.Scene!.IsUnloaded)
                {
                    entry.Scene.Destroy(entry.DestroyTarget);
                }

                continue;
            }

            var owner = entry.Owner!;

            // A call cancelled by an earlier call in this batch must not run.
            if (owner.IsDestroyed || owner.SceneObject.IsDestroyed || entry.Cancelled)
            {
                continue;
            }

            try
            {
                entry.Action!();
            }
            catch (Exception e) when (_host.Report(e, owner))
            {
            }
        }

        _due.Clear();
    }

    private void RemoveDue(double now)
    {
        var kept = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Due > now)
            {
                _entries[kept++] = _entries[i];
            }
        }

        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void))
            {
                return m;
            }
        }

        return null;
    }

    private double Due(float delaySeconds) => _host.Time.Time + Math.Max(0f, float.IsFinite(delaySeconds) ? delaySeconds : 0f);

    private sealed record Entry(Component? Owner, string? Name, Action? Action, SceneObject? DestroyTarget, Scene? Scene, double Due, long Sequence)
    {
        public bool Cancelled { get; set; }
    }
}
