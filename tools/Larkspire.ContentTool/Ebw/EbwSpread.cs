using Larkspire.ContentTool.Typesetting;

namespace Larkspire.ContentTool.Ebw;

/// <summary>One picture of an Electric Book page and the paragraphs that follow it, with the line it is on.</summary>
internal sealed record EbwSpread(string ImagePath, string AltText, int Line, IReadOnlyList<StyledText> Paragraphs);
