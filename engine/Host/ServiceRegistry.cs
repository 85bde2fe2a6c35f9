namespace MergeSquad.Engine.Host;

/// <summary>The platform services of a host, one per type, set up by whoever starts the host.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];

    public void Set<T>(T service)
        where T : class => _services[typeof(T)] = service;

    public T Get<T>()
        where T : class => TryGet<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is set up.");

    public T? TryGet<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
