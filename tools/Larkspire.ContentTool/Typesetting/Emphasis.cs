namespace Larkspire.ContentTool.Typesetting;

/// <summary>How a stretch of words is stressed: set in italic, in bold, or both.</summary>
[Flags]
internal enum Emphasis
{
    None = 0,
    Italic = 1,
    Bold = 2,
}
