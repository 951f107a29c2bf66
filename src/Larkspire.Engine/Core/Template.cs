namespace Larkspire.Engine.Core;

/// <summary>
/// A factory for an object tree: builds it under a parent and returns its main component (or object).
/// Fields that hold one end in "Template".
/// </summary>
public sealed class Template<T>(Func<GameObject?, T> build) where T : class
{
    public T Instantiate(GameObject? parent = null) => build(parent);
}
