namespace Larkspire.Engine.UI;

/// <summary>What a label does with lines that do not fit its height.</summary>
public enum TextOverflow
{
    /// <summary>Draws them anyway, beyond the rectangle.</summary>
    Overflow,

    /// <summary>Leaves out the lines that do not fit.</summary>
    Truncate,

    /// <summary>Leaves them out and ends the last shown line with "…".</summary>
    Ellipsis,
}
