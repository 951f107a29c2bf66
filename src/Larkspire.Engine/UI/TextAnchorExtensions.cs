using System.Numerics;

namespace Larkspire.Engine.UI;

public static class TextAnchorExtensions
{
    /// <summary>The anchor as fractions of a box: (0, 0) top-left, (1, 1) bottom-right.</summary>
    public static Vector2 ToFraction(this TextAnchor anchor)
    {
        var i = (int)anchor;
        return new Vector2(i % 3 / 2f, i / 3 / 2f);
    }
}
