using Larkspire.ContentPack;

namespace Larkspire.ContentTool.Packing;

/// <summary>
/// A finished book: its record, its files, anything worth telling about how it was made, and the voice that
/// narrated it (null when it wanted narration but no voice speaks its language; empty when it wanted none).
/// </summary>
internal sealed record BuiltBook(BookRecord Record, IReadOnlyList<PackFile> Files, IReadOnlyList<string> Notes, string? Voice = "");
