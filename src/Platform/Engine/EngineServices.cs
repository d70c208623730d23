namespace CityFare.Platform.Engine;

/// <summary>A small registry of per-engine services keyed by type (audio output, SDKs, UI).</summary>
public sealed class EngineServices
{
    private readonly Dictionary<Type, object> _services = [];

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }
        var made = create();
        _services[typeof(T)] = made;
        return made;
    }
}
