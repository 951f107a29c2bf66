namespace Larkspire.Engine.Core;

/// <summary>
/// A factory for an object tree: builds it under a parent and returns its main component (or object).
/// Fields that hold one end in "Template".
/// </summary>
public sealed class Template<T>(Func<GameObject?, T> build) where T : class
{
    /// <summary>Builds the tree; a <see cref="SetByBuilderAttribute"/> field the build left empty is logged as an error.</summary>
    public T Instantiate(GameObject? parent = null)
    {
        var made = build(parent);
        var root = made switch
        {
            Component component => component.GameObject,
            GameObject obj => obj,
            _ => null,
        };
        if (root is not null)
        {
            foreach (var problem in BuilderFieldCheck.FindUnset(root))
            {
                Log.Error(problem);
            }
        }

        return made;
    }
}
