using SkiaSharp;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>
/// One word as it was set on a page picture: its text, its box in picture pixels (from the top of its letters'
/// ascent to the bottom of their descent), and whether it closes a sentence.
/// </summary>
internal sealed record SetWord(string Text, SKRect Box, bool EndsSentence);
