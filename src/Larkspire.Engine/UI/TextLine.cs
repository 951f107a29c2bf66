namespace Larkspire.Engine.UI;

/// <summary>
/// One laid-out line. <see cref="Start"/> and <see cref="End"/> index the plain text; the characters between
/// them (a trailing space or line break excluded) are on this line.
/// </summary>
public sealed class TextLine
{
    public List<PlacedRun> Runs { get; } = [];

    /// <summary>Offset of the line's left edge within the box (alignment).</summary>
    public float X { get; internal set; }

    /// <summary>Offset of the line's top from the top of the text.</summary>
    public float Y { get; internal set; }

    public float Width { get; internal set; }

    public float Height { get; internal set; }

    /// <summary>Offset of the baseline from the line's top.</summary>
    public float Baseline { get; internal set; }

    public int Start { get; internal set; }

    public int End { get; internal set; }
}
