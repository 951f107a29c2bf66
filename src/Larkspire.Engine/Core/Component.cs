using System.Collections;

namespace Larkspire.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls the moments in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, inside AddComponent when the object is active in the hierarchy,
/// otherwise at the object's first activation.</item>
/// <item><see cref="OnEnabled"/>: right after OnCreated, and whenever the component or its object becomes active again.</item>
/// <item><see cref="OnStarted"/>: once, in the first frame phase after creation in which the component is
/// active and enabled, before its first <see cref="OnUpdate"/>.</item>
/// <item><see cref="OnPhysicsStep"/>: at a fixed 50 per second, as many times per frame as elapsed time needs.</item>
/// <item><see cref="OnUpdate"/>, then <see cref="OnLateUpdate"/>: once per frame.</item>
/// <item><see cref="OnDisabled"/>: when the component or its object stops being active, and before destruction.</item>
/// <item><see cref="OnDestroyed"/>: at the end of the frame in which it (or its object) was destroyed.</item>
/// </list>
/// All moments run on the main thread.
/// </summary>
public abstract class Component
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameMoments> OverriddenByType = new();
    private readonly List<Routine> _routines = [];
    private bool _enabled = true;

    protected Component()
    {
        Overridden = OverriddenByType.GetOrAdd(GetType(), FindOverridden);
        Roles = (this is UI.ILayoutElement ? UI.ComponentRoles.LayoutElement : UI.ComponentRoles.None)
            | (this is UI.ILayoutController ? UI.ComponentRoles.LayoutController : UI.ComponentRoles.None)
            | (this is UI.ILayoutSelfController ? UI.ComponentRoles.LayoutSelfController : UI.ComponentRoles.None)
            | (this is UI.Graphic ? UI.ComponentRoles.Graphic : UI.ComponentRoles.None)
            | (this is UI.Graphic { DrawsFirst: true } ? UI.ComponentRoles.DrawnFirst : UI.ComponentRoles.None)
            | this switch
            {
                UI.CanvasGroup => UI.ComponentRoles.CanvasGroup,
                UI.RectMask => UI.ComponentRoles.RectMask,
                UI.ScrollRect => UI.ComponentRoles.ScrollRect,
                _ => UI.ComponentRoles.None,
            };
    }

    /// <summary>The per-frame moments this component's type overrides: the world calls only those.</summary>
    internal FrameMoments Overridden { get; }

    /// <summary>What this component does when the UI is laid out and painted, known once, so those passes test no types.</summary>
    internal UI.ComponentRoles Roles { get; }

    public GameObject GameObject { get; private set; } = null!;

    public World World => GameObject.World;

    public UI.RectTransform Transform => GameObject.Transform;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!GameObject.ActiveInHierarchy || !IsCreated || IsDestroyed)
            {
                return;
            }

            if (value)
            {
                CallEnabled();
            }
            else
            {
                CallDisabled();
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAlive && GameObject.ActiveInHierarchy;

    /// <summary>False once the component has been destroyed (true while its destruction is pending).</summary>
    public bool IsAlive => !IsDestroyed;

    internal bool IsCreated { get; private set; }

    internal bool IsStarted { get; set; }

    internal bool IsEnabledCalled { get; private set; }

    internal bool IsDestroyed { get; private set; }

    internal bool IsDestroyPending { get; set; }

    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.IsDestroyPending)
        {
            return;
        }

        if (component is UI.RectTransform)
        {
            Log.Error($"The rect transform of {component.GameObject.Name} cannot be destroyed on its own");
            return;
        }

        component.IsDestroyPending = true;
        component.World.QueueDestroy(component);
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>(Action<T>? init = null) where T : Component, new() => GameObject.AddComponent(init);

    public Routine StartRoutine(IEnumerator routine)
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Log.Warning($"A routine of {GetType().Name} on {GameObject.Name} was not started: the object is inactive");
            return Routine.Finished(this);
        }

        var r = new Routine(this, routine);
        _routines.Add(r);
        World.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this)
        {
            return;
        }

        routine.Stop();
        _routines.Remove(routine);
    }

    public void StopAllRoutines()
    {
        foreach (var r in _routines)
        {
            r.Stop();
        }

        _routines.Clear();
    }

    internal void RoutineEnded(Routine routine) => _routines.Remove(routine);

    protected virtual void OnCreated()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnStarted()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    internal void Attach(GameObject owner) => GameObject = owner;

    internal void HandleObjectActivated()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (!IsCreated)
        {
            IsCreated = true;
            Guard(OnCreated);
        }

        if (_enabled && !IsEnabledCalled && GameObject.ActiveInHierarchy && !IsDestroyed)
        {
            CallEnabled();
        }
    }

    internal void HandleObjectDeactivated()
    {
        if (IsEnabledCalled)
        {
            CallDisabled();
        }

        StopAllRoutines();
    }

    private static FrameMoments FindOverridden(Type type)
    {
        const System.Reflection.BindingFlags KInstance = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic;
        var found = FrameMoments.None;
        foreach (var (name, moment) in (ReadOnlySpan<(string, FrameMoments)>)
            [(nameof(OnUpdate), FrameMoments.Update), (nameof(OnPhysicsStep), FrameMoments.PhysicsStep), (nameof(OnLateUpdate), FrameMoments.LateUpdate)])
        {
            // A type the base's method cannot be found on is called as any component is.
            if (type.GetMethod(name, KInstance, Type.EmptyTypes)?.DeclaringType != typeof(Component))
            {
                found |= moment;
            }
        }

        return found;
    }

    internal void CallStarted()
    {
        IsStarted = true;
        Guard(OnStarted);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (IsEnabledCalled)
        {
            CallDisabled();
        }

        StopAllRoutines();
        IsDestroyed = true;
        if (IsCreated)
        {
            Guard(OnDestroyed);
        }
    }

    private void CallEnabled()
    {
        IsEnabledCalled = true;
        Guard(OnEnabled);
    }

    private void CallDisabled()
    {
        IsEnabledCalled = false;
        Guard(OnDisabled);
    }

    internal static void Guard(Action moment)
    {
        try
        {
            moment();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
