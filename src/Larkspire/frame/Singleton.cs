using Larkspire.Engine.Core;

namespace Larkspire.Frame;

/// <summary>
/// Base of every long-lived service: one registered instance per concrete type. The slot belongs to the
/// world running on this thread, so two worlds (two tests) never share a service.
/// A second instance removes itself (the component only) when it is created; the slot is cleared only by
/// the instance it holds.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    public static T? Instance
    {
        get
        {
            var world = World.CurrentOrNull;
            return world is not null && world.Singletons.TryGetValue(typeof(T), out var o) && o is T t && t.IsAlive ? t : null;
        }
    }

    public static bool IsInitialized => Instance is not null;

    /// <summary>False for a duplicate that is removing itself; subclasses skip their own creation work then.</summary>
    protected bool IsRegisteredInstance { get; private set; }

    protected override void OnCreated()
    {
        if (IsInitialized && Instance != this)
        {
            Destroy(this);
            return;
        }

        World.Singletons[typeof(T)] = this;
        IsRegisteredInstance = true;
    }

    protected override void OnDestroyed()
    {
        if (World.Singletons.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, this))
        {
            World.Singletons.Remove(typeof(T));
        }
    }
}

/// <summary>
/// The services of the host running on this thread, for the few static entry points that have no component at hand
/// (a component reaches them through its own <c>World.Services</c>). This and <see cref="Singleton{T}"/> are the
/// only places the app looks up the current world.
/// </summary>
public static class HostServices
{
    public static ServiceRegistry? OrNull => World.CurrentOrNull?.Services;

    public static ServiceRegistry Current => World.Current.Services;

    /// <summary>This thread's world itself, for code that needs its main-thread queue as well as its services.</summary>
    public static World CurrentWorld => World.Current;

    /// <summary>The component registered for <typeparamref name="T"/> in this thread's world, if alive.</summary>
    public static T? Registered<T>() where T : Component =>
        World.CurrentOrNull is { } world && world.Singletons.TryGetValue(typeof(T), out var o) && o is T t && t.IsAlive ? t : null;

    /// <summary>The registered <typeparamref name="T"/>; else one in the loaded scenes; else a new one, which registers itself.</summary>
    public static T RegisteredOrMade<T>() where T : Component, new()
    {
        if (Registered<T>() is { } registered)
        {
            return registered;
        }

        if (World.Current.Scenes.FindObjectOfType<T>() is { } found)
        {
            return found;
        }

        var made = new GameObject(typeof(T).Name).AddComponent<T>();
        return Registered<T>() ?? made;
    }
}
