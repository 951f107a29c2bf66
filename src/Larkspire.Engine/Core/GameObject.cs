/*
 * Keeps the scene tree and passes changes of activation and lifetime on to the components in it. A
 * child is linked from both sides, in its own parent field and in the parent's child list, while a
 * root sits in its scene's root list. SetActive and SetParent refresh the cached active flags of
 * the subtree before any component moment runs, so those moments read settled state. Destroy only
 * marks and queues; DestroyNow does the teardown. Moments can change the tree in mid-pass, so the
 * passes that call them loop over copies.
 */
namespace Larkspire.Engine.Core;

/// <summary>
/// A node of the scene tree. Every object has a <see cref="UI.RectTransform"/> for its place on screen.
/// An inactive object hides and pauses its whole subtree.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = [];
    /// <summary>
    /// The rect transform comes first, as the constructor attaches it. Destroying a subtree leaves
    /// its components in this list, which is why searches test IsDestroyed.
    /// </summary>
    private readonly List<Component> _components = [];
    private GameObject? _parent;
    private bool _activeSelf = true;

    // Whether this object and all above it are active and alive, kept as they change: every component's
    // checks ask it many times a frame, and working it out walks up to the root.
    private bool _activeInHierarchy = true;

    public GameObject(string name = "GameObject", GameObject? parent = null)
        : this(World.Current, name, parent)
    {
    }

    public GameObject(World world, string name, GameObject? parent)
    {
        World = world;
        Name = name;
        if (parent is not null)
        {
            _parent = parent;
            // A new object's own switch is on, so the parent's cached flag is already the right
            // answer: under an inactive parent it starts inactive.
            _activeInHierarchy = parent._activeInHierarchy;
            Scene = parent.Scene;
            parent._children.Add(this);
        }
        else
        {
            Scene = world.Scenes.TargetForNewObjects;
            Scene.Roots.Add(this);
        }

        // Comes last because attaching can run OnCreated at once, which may already read the
        // parent, scene and active flag set above.
        Transform = new UI.RectTransform();
        AttachComponent(Transform, null);
    }

    public string Name { get; set; }

    public string? Tag { get; set; }

    public World World { get; }

    public Scene Scene { get; private set; }

    public UI.RectTransform Transform { get; }

    public GameObject? Parent => _parent;

    public IReadOnlyList<GameObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsAlive => !IsDestroyed;

    internal bool IsDestroyed { get; private set; }

    internal bool IsDestroyPending { get; set; }

    /// <summary>The path of names from the root, for logs and test dumps.</summary>
    public string Path => _parent is null ? Name : $"{_parent.Path}/{Name}";

    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        // Set before queueing so that a second Destroy returns early. IsAlive stays true until
        // DestroyNow has run.
        obj.IsDestroyPending = true;
        obj.World.QueueDestroy(obj);
    }

    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a {typeof(T).Name} to {Name}: the object has been destroyed");
        }

        var component = new T();
        AttachComponent(component, c => init?.Invoke((T)c));
        return component;
    }

    /// <summary>
    /// The first component with any of <paramref name="roles"/> that is not destroyed, as <see cref="GetComponent{T}"/>
    /// finds it, for the passes that look at every object each frame and test no types.
    /// </summary>
    internal Component? FirstWithRole(UI.ComponentRoles roles)
    {
        foreach (var c in _components)
        {
            if ((c.Roles & roles) != 0 && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure the out value is null in spite of its non-nullable type, so callers must
        // check the result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Searches depth first: this object, then the first child's whole subtree before the next
    /// child. Without includeInactive, an inactive object hides everything below it.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectComponents(result, includeInactive);
        return result;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    public GameObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        // Compares the effective state, not the object's own switch. Under an inactive parent,
        // SetActive(true) gives false before and after, so only the switch is recorded and no
        // moment runs until the parent is activated.
        var was = ActiveInHierarchy;
        _activeSelf = value;
        RefreshActiveInHierarchy();
        var now = ActiveInHierarchy;
        if (was != now)
        {
            PropagateActivation(now);
        }
    }

    public void SetParent(GameObject? parent)
    {
        if (parent == _parent || IsDestroyed)
        {
            return;
        }

        // Starts at the new parent itself, so making an object its own parent throws too. It runs
        // before Detach, so a refused move leaves the tree as it was.
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"{Name} cannot become a child of its own descendant");
            }
        }

        var was = ActiveInHierarchy;
        Detach();
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.Scene);
        }
        else
        {
            // An object that becomes a root stays in its scene, unless that scene is no longer
            // loaded.
            var scene = Scene.IsLoaded ? Scene : World.Scenes.TargetForNewObjects;
            scene.Roots.Add(this);
            SetSceneRecursive(scene);
        }

        RefreshActiveInHierarchy();
        var now = ActiveInHierarchy;
        if (was != now)
        {
            PropagateActivation(now);
        }
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children ?? Scene.Roots;
        // Removed first, so the index counts only the other siblings. With A, B, C, moving A to 1
        // gives B, A, C, and int.MaxValue is clamped to 2, the end.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public int GetSiblingIndex() => (_parent?._children ?? Scene.Roots).IndexOf(this);

    public override string ToString() => Path;

    internal void MoveToScene(Scene scene)
    {
        if (_parent is not null)
        {
            throw new InvalidOperationException("Only root objects move between scenes");
        }

        // Must precede SetSceneRecursive, which overwrites the Scene that still names the old root
        // list.
        Scene.Roots.Remove(this);
        scene.Roots.Add(this);
        SetSceneRecursive(scene);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (ActiveInHierarchy)
        {
            PropagateActivation(false);
        }

        // Detached only after the subtree is destroyed, so OnDestroyed can still read this
        // object's parent and path. Descendants keep their links to each other.
        DestroySubtree();
        Detach();
    }

    private void DestroySubtree()
    {
        // Own components go before the children, so a child's OnDestroyed runs when its parent is
        // already marked destroyed.
        foreach (var c in _components.ToArray())
        {
            c.DestroyNow();
            World.Unregister(c);
        }

        IsDestroyed = true;
        _activeInHierarchy = false;
        foreach (var child in _children.ToArray())
        {
            child.DestroySubtree();
        }
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        World.Unregister(component);
    }

    private void AttachComponent(Component component, Action<Component>? init)
    {
        // A component reaches its World and Transform through its owner, so this must precede
        // registration and init; in a component's constructor they are not available yet.
        component.Attach(this);
        _components.Add(component);
        World.Register(component);
        // Runs before OnCreated, so values set by init are visible there. On an inactive object,
        // OnCreated waits for the first activation.
        if (init is not null)
        {
            init(component);
        }

        if (ActiveInHierarchy)
        {
            component.HandleObjectActivated();
        }
    }

    private void PropagateActivation(bool active)
    {
        foreach (var c in _components.ToArray())
        {
            if (active)
            {
                c.HandleObjectActivated();
            }
            else
            {
                c.HandleObjectDeactivated();
            }

            // A moment may itself flip this object's state, which runs a nested pass. If the
            // second component's OnEnabled calls SetActive(false), that pass disables the first
            // two, and this outer one stops before it reaches the third with an outdated
            // activation.
            if (active != ActiveInHierarchy)
            {
                return;
            }
        }

        foreach (var child in _children.ToArray())
        {
            // A child that is switched off itself was inactive before and remains so, hence
            // nothing changes for its subtree.
            if (child._activeSelf && !child.IsDestroyed)
            {
                child.PropagateActivation(active);
            }
        }
    }

    private void CollectComponents<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                result.Add(t);
            }
        }

        foreach (var child in _children)
        {
            child.CollectComponents(result, includeInactive);
        }
    }

    /// <summary>
    /// Leaves Scene and the cached active flag untouched: SetParent still needs the old scene, and
    /// must refresh the flag afterwards.
    /// </summary>
    private void Detach()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            Scene.Roots.Remove(this);
        }
    }

    private void RefreshActiveInHierarchy()
    {
        // Works from the top down, since each child reads its parent's fresh flag. A root counts
        // as having an active parent. No moments are called here.
        _activeInHierarchy = _activeSelf && !IsDestroyed && (_parent?._activeInHierarchy ?? true);
        foreach (var child in _children)
        {
            child.RefreshActiveInHierarchy();
        }
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in _children)
        {
            child.SetSceneRecursive(scene);
        }
    }
}
