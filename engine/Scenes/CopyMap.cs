namespace MergeSquad.Engine.Scenes;

/// <summary>While an object is copied: from each object, transform and component of the original to its copy.</summary>
public sealed class CopyMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it is part of the copied hierarchy, else the original itself.</summary>
    public T Map<T>(T original)
        where T : class => _map.TryGetValue(original, out var copy) ? (T)copy : original;

    public bool Contains(object original) => _map.ContainsKey(original);

    internal void Add(object original, object copy) => _map[original] = copy;
}
