using Larkspire.ContentTool.Typesetting;

namespace Larkspire.ContentTool.Ebw;

/// <summary>What an Electric Book index.md holds: its title and its pictures with their text, in order.</summary>
internal sealed record EbwDocument(string? Title, IReadOnlyList<StyledText> Introduction, IReadOnlyList<EbwSpread> Spreads);
