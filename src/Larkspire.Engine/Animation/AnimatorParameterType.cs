namespace Larkspire.Engine.Animation;

public enum AnimatorParameterType
{
    Bool,
    Float,

    /// <summary>A bool that the transition using it resets.</summary>
    Trigger,
}
