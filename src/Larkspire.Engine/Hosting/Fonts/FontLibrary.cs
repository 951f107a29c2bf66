using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Hosting.Fonts;

/// <summary>The app's typeface in its four styles, read from the folder the app names.</summary>
public sealed class FontLibrary : IFontProvider
{
    private readonly Dictionary<FontStyle, ShapedFont> _fonts;

    private FontLibrary(Dictionary<FontStyle, ShapedFont> fonts) => _fonts = fonts;

    public IFont Get(FontStyle style) => _fonts[style];

    public ShapedFont GetShaped(FontStyle style) => _fonts[style];

    /// <summary>
    /// The font folder: beside the program, or in a folder above it (the repository's, when run from a build
    /// folder); the one beside the program when neither holds the regular style.
    /// </summary>
    public static string FindDirectory(FontFiles files)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, files.Folder);
            if (File.Exists(Path.Combine(candidate, files.Regular)))
            {
                return candidate;
            }
        }

        return Path.Combine(AppContext.BaseDirectory, files.Folder);
    }

    /// <summary>Finds the font folder and reads the four styles from it; stand-in metrics without any files.</summary>
    public static FontLibrary Load(FontFiles? files) =>
        files is null ? FromFonts(new Dictionary<FontStyle, ShapedFont>()) : Load(FindDirectory(files), files);

    /// <summary>
    /// Reads the four styles from <paramref name="directory"/>. A missing or unreadable style is logged and
    /// replaced by the regular one; without any readable file, text is measured with stand-in metrics.
    /// </summary>
    public static FontLibrary Load(string directory, FontFiles files)
    {
        var fonts = new Dictionary<FontStyle, ShapedFont>();
        foreach (var (style, file) in StyleFiles(files))
        {
            var path = Path.Combine(directory, file);
            try
            {
                fonts[style] = ShapedFont.FromBytes(style, File.ReadAllBytes(path), path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Error($"Cannot read the font {path}: {e.Message}");
            }
        }

        return FromFonts(fonts);
    }

    private static FontLibrary FromFonts(Dictionary<FontStyle, ShapedFont> fonts)
    {
        var regular = fonts.GetValueOrDefault(FontStyle.Regular)
            ?? new ShapedFont(FontStyle.Regular, TrueTypeMetrics.Uniform(GlyphSet.Codepoints), null);
        foreach (var style in Enum.GetValues<FontStyle>())
        {
            if (!fonts.ContainsKey(style))
            {
                fonts[style] = new ShapedFont(style, regular.Metrics, regular.FilePath);
            }
        }

        return new FontLibrary(fonts);
    }

    private static (FontStyle Style, string File)[] StyleFiles(FontFiles files) =>
    [
        (FontStyle.Regular, files.Regular),
        (FontStyle.Bold, files.Bold),
        (FontStyle.Italic, files.Italic),
        (FontStyle.BoldItalic, files.BoldItalic),
    ];
}
