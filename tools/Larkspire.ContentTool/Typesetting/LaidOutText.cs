namespace Larkspire.ContentTool.Typesetting;

/// <summary>A block of set type. <see cref="TooWide"/> is true when some single word is wider than the measure.</summary>
internal sealed record LaidOutText(IReadOnlyList<LaidOutLine> Lines, float Width, float Height, bool TooWide);
