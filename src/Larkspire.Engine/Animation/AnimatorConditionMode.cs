/*
 * Selects the test a condition applies and its parameter's type.
 */
namespace Larkspire.Engine.Animation;

public enum AnimatorConditionMode
{
    IsTrue,
    IsFalse,
    Triggered,
    Greater,
    Less,
}
