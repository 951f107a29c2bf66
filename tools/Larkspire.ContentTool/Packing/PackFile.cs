namespace Larkspire.ContentTool.Packing;

/// <summary>One asset file of a built book: its catalogue key and kind, its place in the pack, its bytes.</summary>
internal sealed record PackFile(string Key, string Kind, string File, byte[] Contents, IReadOnlyList<string>? Labels = null);
