/*
 * Reads the list of sets from the content root, finds each named character's SVG and draws it to a
 * square PNG held in a PackFile. Make checks the list and the art as it goes and throws a
 * ToolException at the first fault, so no partial result is returned. The files come back in the
 * order of the list; PackAssembler sorts library files by key when it writes them.
 */
using Larkspire.ContentPack;
using SkiaSharp;
using Svg.Skia;
using YamlDotNet.RepresentationModel;

namespace Larkspire.ContentTool.Packing;

/// <summary>
/// The pictures a child picks for their profile: characters of the library's own art, each drawn whole on a soft
/// round background, listed in a content root's <c>profile-pictures.yaml</c> as two sets (for younger and for
/// older children). Each becomes a PNG under the key <c>profile/SET/NAME</c> with the label <c>profile-SET</c>.
/// </summary>
internal static class ProfilePictures
{
    public const string KFileName = "profile-pictures.yaml";
    /// <summary>
    /// Width and height of the finished picture in pixels; the circle and the character's scale
    /// both follow from it.
    /// </summary>
    public const int KSize = 256;

    private static readonly SKColor Background = SKColor.Parse("#FFF3DC");

    public static IReadOnlyList<PackFile> Make(string contentRoot)
    {
        var list = Path.Combine(contentRoot, KFileName);
        // The list is optional: a content root without it simply has no profile pictures.
        if (!File.Exists(list))
        {
            return [];
        }

        var files = new List<PackFile>();
        var yaml = new YamlStream();
        using (var reader = new StreamReader(list))
        {
            yaml.Load(reader);
        }

        if (yaml.Documents.Count == 0 || yaml.Documents[0].RootNode is not YamlMappingNode sets)
        {
            throw new ToolException($"{list}: expected sets of character names");
        }

        foreach (var (setNode, namesNode) in sets.Children)
        {
            var set = ((YamlScalarNode)setNode).Value ?? "";
            if (namesNode is not YamlSequenceNode names)
            {
                throw new ToolException($"{list}: the set \"{set}\" is not a list of character names");
            }

            foreach (var nameNode in names.Children.OfType<YamlScalarNode>())
            {
                var name = nameNode.Value ?? "";
                var svgPath = Path.Combine(contentRoot, "art", "characters", name + ".svg");
                // A misspelt name stops the run here with the list's path, before any drawing is
                // tried.
                if (!File.Exists(svgPath))
                {
                    throw new ToolException($"{list}: there is no character \"{name}\" in art/characters");
                }

                files.Add(new PackFile(
                    $"profile/{set}/{name}",
                    PackKinds.Sprite,
                    $"pictures/profile/{set}/{name}.png",
                    Render(File.ReadAllText(svgPath), svgPath),
                    [$"profile-{set}"]));
            }
        }

        return files;
    }

    /// <summary>
    /// The origin is used only to name the file in the error message.
    /// </summary>
    private static byte[] Render(string svgDocument, string origin)
    {
        using var svg = new SKSvg();
        var picture = svg.FromSvg(svgDocument) ?? throw new ToolException($"{origin}: not SVG that can be drawn");
        var bounds = picture.CullRect;
        using var surface = SKSurface.Create(new SKImageInfo(KSize, KSize, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        using (var paint = new SKPaint { Color = Background, IsAntialias = true })
        {
            canvas.DrawCircle(KSize / 2f, KSize / 2f, KSize / 2f, paint);
        }

        // The character fits inside the circle with a little room, centred.
        var fit = KSize * 0.74f / MathF.Max(bounds.Width, bounds.Height);
        // Centres the scaled drawing. For bounds of 100 by 200, fit is 189.44 / 200 = 0.9472, the
        // drawing becomes 94.72 by 189.44, and the offsets are 80.64 and 33.28.
        canvas.Translate((KSize - (bounds.Width * fit)) / 2f, (KSize - (bounds.Height * fit)) / 2f);
        canvas.Scale(fit);
        // Canvas transforms act on the drawing in reverse order of these calls: its corner is
        // moved to zero first, then it is scaled, then centred. Art whose bounds do not start at
        // zero would otherwise land off centre.
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100) ?? throw new ToolException("the PNG encoder refused a picture");
        // Copies the bytes out, since the encoded data is released when the method returns.
        return data.ToArray();
    }
}
