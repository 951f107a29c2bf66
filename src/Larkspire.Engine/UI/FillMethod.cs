namespace Larkspire.Engine.UI;

public enum FillMethod
{
    /// <summary>Grows from the left (or the right, with <see cref="FillOrigin.Right"/>).</summary>
    Horizontal,

    /// <summary>Grows from the bottom (or the top, with <see cref="FillOrigin.Top"/>).</summary>
    Vertical,

    /// <summary>A hand sweeping round the centre, starting at the origin's side.</summary>
    Radial360,
}
