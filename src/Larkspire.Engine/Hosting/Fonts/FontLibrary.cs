using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Hosting.Fonts;

/// <summary>The app's typeface in its four styles, read from the shipped font folder.</summary>
public sealed class FontLibrary : IFontProvider
{
    private static readonly (FontStyle Style, string File)[] Files =
    [
        (FontStyle.Regular, "Andika-Regular.ttf"),
        (FontStyle.Bold, "Andika-Bold.ttf"),
        (FontStyle.Italic, "Andika-Italic.ttf"),
        (FontStyle.BoldItalic, "Andika-BoldItalic.ttf"),
    ];

    private readonly Dictionary<FontStyle, ShapedFont> _fonts;

    private FontLibrary(Dictionary<FontStyle, ShapedFont> fonts) => _fonts = fonts;

    public IFont Get(FontStyle style) => _fonts[style];

    public ShapedFont GetShaped(FontStyle style) => _fonts[style];

    /// <summary>
    /// The shipped font folder: beside the program, or in the repository's assets when run from a build folder.
    /// </summary>
    public static string FindDirectory()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts");
            if (File.Exists(Path.Combine(candidate, Files[0].File)))
            {
                return candidate;
            }
        }

        return beside;
    }

    /// <summary>
    /// Reads the four styles from <paramref name="directory"/>. A missing or unreadable style is logged and
    /// replaced by the regular one; without any readable file, text is measured with stand-in metrics.
    /// </summary>
    public static FontLibrary Load(string directory)
    {
        var fonts = new Dictionary<FontStyle, ShapedFont>();
        foreach (var (style, file) in Files)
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

        var regular = fonts.GetValueOrDefault(FontStyle.Regular)
            ?? new ShapedFont(FontStyle.Regular, TrueTypeMetrics.Uniform(GlyphSet.Codepoints), null);
        foreach (var (style, _) in Files)
        {
            if (!fonts.ContainsKey(style))
            {
                fonts[style] = new ShapedFont(style, regular.Metrics, regular.FilePath);
            }
        }

        return new FontLibrary(fonts);
    }
}
