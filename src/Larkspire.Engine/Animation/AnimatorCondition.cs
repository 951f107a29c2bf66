/*
 * Tests one parameter value, held as a float for every parameter type, and tells which type the
 * parameter must have for that test.
 */
namespace Larkspire.Engine.Animation;

/// <summary>One test of a transition on a parameter; a transition's conditions must all hold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0)
{
    internal AnimatorParameterType ParameterType => Mode switch
    {
        AnimatorConditionMode.Triggered => AnimatorParameterType.Trigger,
        AnimatorConditionMode.Greater or AnimatorConditionMode.Less => AnimatorParameterType.Float,
        _ => AnimatorParameterType.Bool,
    };

    /// <summary>
    /// Greater and Less are strict: with Threshold 0.5, a value of exactly 0.5 satisfies neither.
    /// </summary>
    internal bool Holds(float value) => Mode switch
    {
        AnimatorConditionMode.IsTrue or AnimatorConditionMode.Triggered => value != 0,
        AnimatorConditionMode.IsFalse => value == 0,
        AnimatorConditionMode.Greater => value > Threshold,
        _ => value < Threshold,
    };
}
