namespace Larkspire.Engine.UI;

/// <summary>The side a fill starts from. Horizontal fills use Left or Right, vertical ones Bottom or Top.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
