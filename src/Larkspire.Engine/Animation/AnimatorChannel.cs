namespace Larkspire.Engine.Animation;

/// <summary>
/// A property that states of a controller drive: how to write a value to the animator's object and how to mix
/// two values while a transition blends one state into the next. States that drive the same channel instance
/// are blended; keep one instance per property (a static field) and reuse it.
/// </summary>
public sealed class AnimatorChannel<T>(string name, Action<Animator, T> apply, Func<T, T, float, T> lerp)
{
    public string Name { get; } = name;

    internal Action<Animator, T> Apply { get; } = apply;

    internal Func<T, T, float, T> Lerp { get; } = lerp;

    public override string ToString() => Name;
}
