namespace Larkspire.Library;

/// <summary>
/// The arithmetic the flexible grids share: how many cells fit a length, never dividing by zero and never
/// giving a negative size.
/// </summary>
internal static class FlexCells
{
    /// <summary>The size of one of <paramref name="count"/> cells along a length, with padding and spacing taken off.</summary>
    public static float Split(float length, float paddingBefore, float paddingAfter, float spacing, int count)
    {
        var cells = Math.Max(1, count);
        return Math.Max(0f, (length - paddingBefore - paddingAfter - (spacing * (cells - 1))) / cells);
    }

    /// <summary>Screen height over width; a screen of no width counts as landscape.</summary>
    public static float HeightPerWidth(System.Numerics.Vector2 screen) => screen.X > 0 ? screen.Y / screen.X : 0f;
}
