namespace Larkspire.Engine.Hosting.Fonts;

/// <summary>
/// A typeface's four styles as file names in <paramref name="Folder"/>, a path relative to the program
/// (looked for beside it first, then in each folder above it, as when run from a build folder).
/// </summary>
public sealed record FontFiles(string Folder, string Regular, string Bold, string Italic, string BoldItalic);
