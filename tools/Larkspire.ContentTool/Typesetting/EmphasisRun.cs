namespace Larkspire.ContentTool.Typesetting;

/// <summary>A stretch of a <see cref="StyledText"/> set with one emphasis.</summary>
internal readonly record struct EmphasisRun(int Start, int Length, Emphasis Emphasis)
{
    public int End => Start + Length;
}
