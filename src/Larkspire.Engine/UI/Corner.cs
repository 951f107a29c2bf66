namespace Larkspire.Engine.UI;

/// <summary>The corner a grid starts filling from.</summary>
public enum Corner
{
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
}
