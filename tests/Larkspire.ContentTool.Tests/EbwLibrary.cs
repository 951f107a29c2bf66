/*
 * Supplies the collections that the import tests work on. Write puts meta.yml at the top of a
 * "books" folder and, for each edition, an index.md with an images folder beside it, then returns
 * the path of "books" for the caller to import from. WriteKite does the same with the ready-made
 * English and French texts, while other tests pass texts of their own.
 */
using SkiaSharp;

namespace Larkspire.ContentTool.Tests;

/// <summary>
/// A tiny collection in the Electric Book layout written into a temporary folder: a meta.yml and one book
/// with an English and a French edition, a double-page spread (red left half, green right half) and a single page.
/// </summary>
internal static class EbwLibrary
{
    /// <summary>
    /// Tests change this text by exact replacement, so its indentation and the wording of its
    /// language line matter to them.
    /// </summary>
    public const string Meta = """
        series:
          organisation: "Tiny Press"
          url: "http://example.org/"
        titles:
          little-kite:
            title: "The Little Kite"
            creator: "Ana Writer, Ben Drawer"
            description: "A kite flies up and comes home."
            date: "2020-03-01"
            language: "en"
            rights: "This work is licensed under a [Creative Commons Attribution 4.0 International License](http://creativecommons.org/licenses/by/4.0/)."
            translations:
              fr:
                title: "Le petit cerf-volant"
                translator: "Chloé Traductrice"
        """;

    /// <summary>
    /// The emphasised "very" is in the second paragraph under the wide picture, and a drawing test
    /// expects it on the right half of that spread.
    /// </summary>
    public const string English = """
        ---
        title: The Little Kite
        layout: default
        ---

        # The Little Kite

        ![A kite over a hill.]({{ site.image-set }}/01.jpg)

        The kite went up.

        It went *very* high.

        ![The kite comes down.]({{ site.image-set }}/02.jpg)

        Down it came.
        """;

    public const string French = """
        # Le petit cerf-volant

        ![Un cerf-volant.]({{ site.image-set }}/01.jpg)

        Le cerf-volant monte.

        ![Il descend.]({{ site.image-set }}/02.jpg)

        Il descend.
        """;

    /// <summary>Writes the collection and returns its folder; each book is (folder name, language, index.md).</summary>
    public static string Write(TempFolder folder, string meta, params (string Slug, string Language, string Index)[] editions)
    {
        folder.Write("books/meta.yml", meta);
        foreach (var (slug, language, index) in editions)
        {
            folder.Write($"books/{slug}/{language}/index.md", index);
            var images = folder.Combine("books", slug, language, "images");
            Directory.CreateDirectory(images);
            // Every edition gets the same three pictures, whichever of them its index names.
            Picture(Path.Combine(images, "cover.jpg"), 300, 300, SKColors.Gold, SKColors.Gold);
            // Twice as wide as it is high, which makes it a double-page spread; the other two
            // pictures are square.
            Picture(Path.Combine(images, "01.jpg"), 400, 200, SKColors.Red, SKColors.Green);
            Picture(Path.Combine(images, "02.jpg"), 200, 200, SKColors.SkyBlue, SKColors.SkyBlue);
        }

        return folder.Combine("books");
    }

    public static string WriteKite(TempFolder folder) =>
        Write(folder, Meta, ("little-kite", "en", English), ("little-kite", "fr", French));

    /// <summary>
    /// Fills the left and right halves separately, so passing one colour twice gives a flat
    /// picture. JPEG is lossy: decoded pixels are close to these colours, not necessarily equal to
    /// them.
    /// </summary>
    private static void Picture(string path, int width, int height, SKColor left, SKColor right)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        using (var paint = new SKPaint { Color = left })
        {
            surface.Canvas.DrawRect(0, 0, width / 2f, height, paint);
        }

        using (var paint = new SKPaint { Color = right })
        {
            surface.Canvas.DrawRect(width / 2f, 0, width / 2f, height, paint);
        }

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 90);
        File.WriteAllBytes(path, data.ToArray());
    }
}
