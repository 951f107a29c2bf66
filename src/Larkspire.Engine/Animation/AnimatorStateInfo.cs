namespace Larkspire.Engine.Animation;

/// <summary>
/// A playing state: its name, its normalized time (0..1 for a state that plays once; a looping state counts its
/// passes in the whole part), its length in seconds and whether it loops.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool IsLooping)
{
    public static readonly AnimatorStateInfo None = new(string.Empty, 0, 0, false);
}
