namespace Larkspire.Engine.UI;

/// <summary>Clips its object's children to its rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask : Core.Component;
