/*
 * Checks what the controller builder rejects and what it infers. Faults in how states, transitions
 * and parameters fit together give an InvalidOperationException by the time Build has run, while a
 * number out of range is refused by the very call that receives it. A last test builds a valid
 * controller and reads back its default state and parameters.
 */
using Larkspire.Engine.Animation;

namespace Larkspire.Engine.Tests.Animation;

public sealed class AnimatorControllerBuilderTests
{
    /// <summary>
    /// A parameter takes its type from its first use, so WhenTrue makes "X" a Bool and a later
    /// WhenTriggered conflicts with it. A state without a duration cannot loop.
    /// </summary>
    public static TheoryData<Func<AnimatorControllerBuilder, AnimatorControllerBuilder>, string> BadDefinitions => new()
    {
        { b => b, "has no state" },
        { b => b.State("A").State("A"), "already has a state \"A\"" },
        { b => b.State("A").Transition("A", "B", t => t.AtEnd()), "no state \"B\"" },
        { b => b.State("A").FromAnyState("A", t => { }), "needs a condition or an exit time" },
        { b => b.State("A").State("B").Transition("A", "B", t => t.WhenTrue("X")).Transition("B", "A", t => t.WhenTriggered("X")), "\"X\" of \"Test\" is a Bool but a condition uses it as a Trigger" },
        { b => b.Float("X").State("A").State("B").Transition("A", "B", t => t.WhenTrue("X")), "is a Float" },
        { b => b.Bool("X").Trigger("X"), "already has a parameter \"X\"" },
        { b => b.State("A").DefaultState("Z"), "no state \"Z\"" },
        { b => b.State("A", s => s.Loop()), "cannot loop" },
        { b => b.State("A", s => s.Scale(1).Scale(2)), "drives channel Scale twice" },
    };

    [Theory]
    [MemberData(nameof(BadDefinitions))]
    public void A_faulty_definition_throws_with_a_message_naming_the_fault(
        Func<AnimatorControllerBuilder, AnimatorControllerBuilder> define, string message)
    {
        // Build belongs inside the checked call, since a fault may surface in the definition or
        // only when the whole is put together. ThrowsAny also accepts derived exceptions.
        var e = Assert.ThrowsAny<InvalidOperationException>(() => define(new AnimatorControllerBuilder("Test")).Build());
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Durations must be numbers and not negative, event times must lie within 0 to 1, an exit time
    /// of 0 is refused, and so is a negative blend.
    /// </summary>
    public static TheoryData<Action<AnimatorControllerBuilder>> OutOfRange => new()
    {
        b => b.State("A", -1),
        b => b.State("A", float.NaN),
        b => b.State("A", 1, s => s.Event(1.5f, "late")),
        b => b.State("A", 1, s => s.Event(-0.1f, "early")),
        b => b.State("A").Transition("A", "A", t => t.AtExitTime(0)),
        b => b.State("A").Transition("A", "A", t => t.WhenTrue("X").Blend(-1)),
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_throws_where_it_is_given(Action<AnimatorControllerBuilder> define) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => define(new AnimatorControllerBuilder("Test")));

    [Fact]
    public void Parameters_are_declared_by_their_use_and_keep_explicit_defaults()
    {
        var controller = new AnimatorControllerBuilder("Panel")
            .Bool("Visible", true)
            .State("In")
            .State("Out")
            .Transition("In", "Out", t => t.WhenTriggered("Move Out"))
            .Transition("Out", "In", t => t.WhenTriggered("Move In").WhenGreater("Weight", 0.5f))
            .DefaultState("Out")
            .Build();

        Assert.Equal("Out", controller.DefaultState.Name);
        // Sorted by name, so the check does not depend on the order in which the parameters were
        // declared or first used.
        Assert.Equal(
            [("Move In", AnimatorParameterType.Trigger), ("Move Out", AnimatorParameterType.Trigger),
             ("Visible", AnimatorParameterType.Bool), ("Weight", AnimatorParameterType.Float)],
            controller.Parameters.Values.Select(p => (p.Name, p.Type)).Order());
        // Defaults are held as floats, so a Bool declared true reads as 1.
        Assert.Equal(1f, controller.Parameters["Visible"].DefaultValue);
    }
}
