namespace Larkspire.Engine.UI;

/// <summary>The direction a grid fills first.</summary>
public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}
