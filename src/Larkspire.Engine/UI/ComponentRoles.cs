namespace Larkspire.Engine.UI;

/// <summary>
/// What a component's type takes part in when the UI is laid out and painted, known once when it is made, so
/// the passes that visit every component each frame read a flag instead of testing types.
/// </summary>
[Flags]
internal enum ComponentRoles
{
    None = 0,

    /// <summary>It reports the size it wants (<see cref="ILayoutElement"/>).</summary>
    LayoutElement = 1,

    /// <summary>It sets sizes (<see cref="ILayoutController"/>).</summary>
    LayoutController = 2,

    /// <summary>It sets its own object's size (<see cref="ILayoutSelfController"/>), before the groups do.</summary>
    LayoutSelfController = 4,

    /// <summary>It draws (<see cref="UI.Graphic"/>).</summary>
    Graphic = 8,

    /// <summary>A graphic drawn before the others of its object (a shadow).</summary>
    DrawnFirst = 16,

    /// <summary>A <see cref="UI.CanvasGroup"/>, which fades and locks what is under it.</summary>
    CanvasGroup = 32,

    /// <summary>A <see cref="UI.RectMask"/>, which clips what is under it.</summary>
    RectMask = 64,

    /// <summary>A <see cref="UI.ScrollRect"/>, told when each layout is done.</summary>
    ScrollRect = 128,
}
