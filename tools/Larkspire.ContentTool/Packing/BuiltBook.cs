using Larkspire.ContentPack;

namespace Larkspire.ContentTool.Packing;

/// <summary>A finished book: its record, its files, and anything worth telling about how it was made.</summary>
internal sealed record BuiltBook(BookRecord Record, IReadOnlyList<PackFile> Files, IReadOnlyList<string> Notes);
