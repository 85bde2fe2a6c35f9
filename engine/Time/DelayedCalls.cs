using System.Collections.Concurrent;
using System.Reflection;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Time;

/// <summary>
/// Calls of a component's own method by name after a delay in game time, cancellable by that name.
/// Due calls run after the frame's updates, in the order they fall due (ties in the order they were asked for).
/// </summary>
public sealed class DelayedCalls
{
    // An invoker per method rather than a delegate bound to each owner: fighters schedule their attacks every half second,
    // and a bound delegate per call would be garbage in every fight.
    private static readonly ConcurrentDictionary<(Type, string), MethodInvoker?> InvokerCache = new();

    private readonly GameHost _host;
    // Room for a big fight's worth of pending calls from the start (every fighter keeps a cooldown, a
    // preparation and a flash pending), so that the lists do not grow in the middle of one.
    private readonly List<Entry> _entries = new(512);
    private readonly List<Entry> _due = new(64);
    private long _sequence;

    internal DelayedCalls(GameHost host) => _host = host;

    public int PendingCount => _entries.Count;

    public void Schedule(Component owner, string methodName, float delaySeconds)
    {
        var invoker = InvokerCache.GetOrAdd((owner.GetType(), methodName), static key => FindInvoker(key.Item1, key.Item2))
            ?? throw new ArgumentException($"{owner.GetType().Name} has no parameterless method '{methodName}'.", nameof(methodName));
        _entries.Add(new Entry(owner, methodName, invoker, null, null, Due(delaySeconds), _sequence++));
    }

    public void Cancel(Component owner, string methodName)
    {
        RemovePending(owner, methodName);
        MarkDueCancelled(owner, methodName);
    }

    public void CancelAll(Component owner)
    {
        RemovePending(owner, null);
        MarkDueCancelled(owner, null);
    }

    public bool IsPending(Component owner, string methodName)
    {
        foreach (var e in _entries)
        {
            if (e.Matches(owner, methodName))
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
        try
        {
            // By index and read afresh each time: a call may cancel a later one of this batch, which marks it in place.
            for (var i = 0; i < _due.Count; i++)
            {
                Run(_due[i]);
            }
        }
        finally
        {
            _due.Clear();
        }
    }

    private void Run(in Entry entry)
    {
        if (entry.DestroyTarget is not null)
        {
            if (!entry.Scene!.IsUnloaded)
            {
                entry.Scene.Destroy(entry.DestroyTarget);
            }

            return;
        }

        var owner = entry.Owner!;
        if (owner.IsDestroyed || owner.SceneObject.IsDestroyed || entry.Cancelled)
        {
            return;
        }

        try
        {
            entry.Invoker!.Invoke(owner);
        }
        catch (Exception e) when (_host.Report(e, owner))
        {
        }
    }

    /// <summary>Drops the owner's pending calls of that name, or all of them when <paramref name="methodName"/> is null.</summary>
    private void RemovePending(Component owner, string? methodName)
    {
        var kept = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            if (!_entries[i].Matches(owner, methodName))
            {
                _entries[kept++] = _entries[i];
            }
        }

        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    private void MarkDueCancelled(Component owner, string? methodName)
    {
        for (var i = 0; i < _due.Count; i++)
        {
            if (_due[i].Matches(owner, methodName))
            {
                _due[i] = _due[i] with { Cancelled = true };
            }
        }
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

    private static MethodInvoker? FindInvoker(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void))
            {
                return MethodInvoker.Create(m);
            }
        }

        return null;
    }

    private double Due(float delaySeconds) => _host.Time.Time + Math.Max(0f, float.IsFinite(delaySeconds) ? delaySeconds : 0f);

    /// <summary>A pending call, or with <see cref="DestroyTarget"/> set, an object's delayed destruction.</summary>
    private readonly record struct Entry(
        Component? Owner, string? Name, MethodInvoker? Invoker, SceneObject? DestroyTarget, Scene? Scene, double Due, long Sequence)
    {
        public bool Cancelled { get; init; }

        /// <summary>The owner's call of that name; any of the owner's calls when <paramref name="methodName"/> is null.</summary>
        public bool Matches(Component owner, string? methodName) =>
            ReferenceEquals(Owner, owner) && (methodName is null || Name == methodName);
    }
}
