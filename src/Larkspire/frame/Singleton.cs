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
