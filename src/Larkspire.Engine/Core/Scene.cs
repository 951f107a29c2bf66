namespace Larkspire.Engine.Core;

/// <summary>A loaded scene: a named set of root objects built by its scene builder.</summary>
public sealed class Scene
{
    internal Scene(string name, bool isSystem)
    {
        Name = name;
        IsSystem = isSystem;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>The scenes the engine keeps itself: the start-up scene and the one for objects that survive loads.</summary>
    public bool IsSystem { get; }

    internal List<GameObject> Roots { get; } = [];

    public IReadOnlyList<GameObject> RootObjects => Roots;

    public override string ToString() => Name;
}
