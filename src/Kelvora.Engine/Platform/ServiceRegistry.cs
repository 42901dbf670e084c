namespace Kelvora.Engine.Platform;

/// <summary>
/// The facilities the host hands to the app, one per interface: the settings store, the
/// platform, the capture, the bridges. Tests register small deterministic ones.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} is registered: the composition registers it before the first scene loads");

    public T? TryGet<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public bool Has(Type service) => _services.ContainsKey(service);
}
