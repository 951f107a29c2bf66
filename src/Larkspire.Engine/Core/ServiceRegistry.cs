/*
 * Maps a type to one object. Get and GetOrNull both go through TryGet and differ only in how they
 * answer for a missing service.
 */
namespace Larkspire.Engine.Core;

/// <summary>Per-world services (asset loader, preference store, screen, audio device, …) keyed by type.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];

    /// <summary>
    /// The key is T as the call names it, not the object's runtime type; a later Set for the same T
    /// replaces the entry.
    /// </summary>
    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T Get<T>() where T : class =>
        TryGet<T>(out var s) ? s : throw new InvalidOperationException($"No {typeof(T).Name} service in this world");

    public bool TryGet<T>(out T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s))
        {
            service = (T)s;
            return true;
        }

        service = null!;
        return false;
    }

    public T? GetOrNull<T>() where T : class => TryGet<T>(out var s) ? s : null;

    public void Remove<T>() where T : class => _services.Remove(typeof(T));

    internal IEnumerable<object> All => _services.Values;
}
