namespace Larkspire.ContentTool.Typesetting;

/// <summary>
/// One line of set type: its words with their emphasis, whether it belongs to the bold heading, its size, and
/// its baseline below the top of the block.
/// </summary>
internal sealed record LaidOutLine(StyledText Text, bool Heading, float Size, float Width, float Baseline)
{
    /// <summary>The emphasis every word of the line is set with on top of its own.</summary>
    public Emphasis Base => Heading ? Emphasis.Bold : Emphasis.None;
}
