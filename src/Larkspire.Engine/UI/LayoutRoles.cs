namespace Larkspire.Engine.UI;

/// <summary>What a component's type takes part in during a layout pass.</summary>
[Flags]
internal enum LayoutRoles
{
    None = 0,

    /// <summary>It reports the size it wants (<see cref="ILayoutElement"/>).</summary>
    Element = 1,

    /// <summary>It sets sizes (<see cref="ILayoutController"/>).</summary>
    Controller = 2,

    /// <summary>It sets its own object's size (<see cref="ILayoutSelfController"/>), before the groups do.</summary>
    SelfController = 4,
}
