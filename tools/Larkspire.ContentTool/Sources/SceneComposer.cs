/*
 * Builds the SVG text of a scene in painting order: the background first, then each item over the
 * ones before it. Compose reads the YAML fields, LoadPart finds, checks and measures the artwork a
 * field names, and AppendContent writes its shapes into the shared StringBuilder, inside a g
 * element that places them. Document wraps the result in the outer svg element. A bad field or
 * drawing throws, so no partial scene is returned.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using SkiaSharp;

namespace Larkspire.ContentTool.Sources;

/// <summary>
/// Composes a scene (a background and parts placed on the canvas) into one SVG document of the canvas size.
/// Each placed part is a copy with its own colours and gradient ids, so two copies never share state.
/// </summary>
internal sealed partial class SceneComposer(ArtLibrary library)
{
    public string Compose(YamlMap scene, SKSize canvas, string bookFolder)
    {
        scene.RejectUnknownKeys("background", "items");
        var body = new StringBuilder();
        // Feeds the id prefix (i0-, i1-), so it must go up with each AppendContent call. A colour
        // background takes no number.
        var copy = 0;
        var background = scene.OptionalString("background");
        if (background is null || background.StartsWith('#'))
        {
            var colour = background ?? "#FBF6EC";
            if (!HexColour().IsMatch(colour))
            {
                throw scene.Problem("background", $"the background colour \"{colour}\" is not a colour like #BFE3F5");
            }

            body.Append(CultureInfo.InvariantCulture, $"<rect width=\"{N(canvas.Width)}\" height=\"{N(canvas.Height)}\" fill=\"{colour}\"/>");
        }
        else
        {
            var (root, width, height) = LoadPart(scene, "background", background, bookFolder);
            // The larger ratio makes the part cover the canvas, with the overhang split evenly. A
            // 300x320 part on a 1200x800 canvas gets scale 4, not 2.5, and is 1280 high, so dy is
            // (800 - 1280) / 2 = -240.
            var scale = MathF.Max(canvas.Width / width, canvas.Height / height);
            var dx = (canvas.Width - width * scale) / 2;
            var dy = (canvas.Height - height * scale) / 2;
            body.Append(CultureInfo.InvariantCulture, $"<g transform=\"translate({N(dx)} {N(dy)}) scale({N(scale)})\">");
            AppendContent(body, root, [], $"i{copy++}-");
            body.Append("</g>");
        }

        foreach (var item in scene.OptionalList("items"))
        {
            item.RejectUnknownKeys("part", "x", "y", "scale", "flip", "rotate", "anchor", "opacity", "recolor");
            var name = item.RequiredString("part");
            var (root, width, height) = LoadPart(item, "part", name, bookFolder);
            var x = item.OptionalFloat("x") ?? throw item.Problem($"missing required field \"x\" for the part \"{name}\"");
            var y = item.OptionalFloat("y") ?? throw item.Problem($"missing required field \"y\" for the part \"{name}\"");
            var scale = item.OptionalFloat("scale") ?? 1;
            var flip = item.OptionalBool("flip") ?? false;
            var rotate = item.OptionalFloat("rotate") ?? 0;
            var anchor = item.OptionalName("anchor", ["bottom", "center"]) ?? "bottom";
            var opacity = item.OptionalFloat("opacity") ?? 1;
            var recolor = new List<(string From, string To)>();
            foreach (var (from, to, line) in item.OptionalPairs("recolor"))
            {
                // Both sides are checked, since the new colour later serves as a regex
                // replacement, where a $ would have a special meaning.
                if (!HexColour().IsMatch(from) || !HexColour().IsMatch(to))
                {
                    throw new BookProblem(item.File, line, $"recolor needs colours like \"#F2A65A\": \"{from}\" to \"{to}\"");
                }

                recolor.Add((from, to));
            }

            var ax = width / 2;
            var ay = anchor == "bottom" ? height : height / 2;
            // SVG applies this list from right to left: the anchor point moves to the origin, is
            // the centre of the mirroring, scaling and turning, and then lands on x, y. For a
            // bottom-anchored 300x320 part that point is (150, 320). Flip negates only the
            // horizontal scale.
            body.Append(CultureInfo.InvariantCulture,
                $"<g transform=\"translate({N(x)} {N(y)}) rotate({N(rotate)}) scale({N(flip ? -scale : scale)} {N(scale)}) translate({N(-ax)} {N(-ay)})\" opacity=\"{N(opacity)}\">");
            AppendContent(body, root, recolor, $"i{copy++}-");
            body.Append("</g>");
        }

        return Document(canvas, body.ToString());
    }

    public static string Document(SKSize canvas, string body) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{N(canvas.Width)}\" height=\"{N(canvas.Height)}\" " +
        $"viewBox=\"0 0 {N(canvas.Width)} {N(canvas.Height)}\">{body}</svg>";

    /// <summary>
    /// A bad name is blamed on the owner's YAML field, a bad drawing on the part's own file, with
    /// no line number.
    /// </summary>
    private (XElement Root, float Width, float Height) LoadPart(YamlMap owner, string key, string name, string bookFolder)
    {
        if (!ArtLibrary.IsValidName(name))
        {
            throw owner.Problem(key, $"\"{name}\" is not a part name (letters, digits, - and _, folders separated by /)");
        }

        var text = library.Find(bookFolder, name, out var path)
            ?? throw owner.Problem(key, $"missing illustration: the part \"{name}\" is in neither the book's art/ folder nor the shared art folder");
        var root = SvgSafety.Parse(text, path!, null);
        var (width, height) = SvgSafety.ViewBox(root, path!, null);
        return (root, width, height);
    }

    private static void AppendContent(StringBuilder body, XElement root, List<(string From, string To)> recolor, string idPrefix)
    {
        // The clone leaves the caller's tree unchanged. Ids are collected before any is renamed,
        // because references are recognised by their old names.
        var copy = new XElement(root);
        var ids = copy.Descendants()
            .Select(e => (string?)e.Attribute("id"))
            .OfType<string>()
            .ToHashSet(StringComparer.Ordinal);

        foreach (var element in copy.Descendants())
        {
            foreach (var attribute in element.Attributes().ToList())
            {
                var value = attribute.Value;
                foreach (var (from, to) in recolor)
                {
                    value = Regex.Replace(value, Regex.Escape(from), to, RegexOptions.IgnoreCase);
                }

                if (attribute.Name.LocalName == "id" && ids.Contains(value))
                {
                    value = idPrefix + value;
                }
                else if (ids.Count > 0)
                {
                    // With prefix i2- and an id sky, url(#sky) becomes url(#i2-sky). A colour such
                    // as #BFE3F5 also fits the pattern, so only names found in ids are changed.
                    value = Reference().Replace(value, m => ids.Contains(m.Groups["id"].Value) ? $"{m.Groups["lead"].Value}{idPrefix}{m.Groups["id"].Value}" : m.Value);
                }

                attribute.Value = value;
            }
        }

        foreach (var element in copy.Elements())
        {
            body.Append(element.ToString(SaveOptions.DisableFormatting));
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal separator a dot, as SVG needs; 3.33333 becomes
    /// 3.333.
    /// </summary>
    private static string N(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    [GeneratedRegex("^#[0-9A-Fa-f]{6}$")]
    private static partial Regex HexColour();

    /// <summary>
    /// Matches url(# anywhere in a value, with optional space and quote, or a # that opens the
    /// value, as in an href.
    /// </summary>
    [GeneratedRegex(@"(?<lead>url\(\s*['""]?#|^#)(?<id>[A-Za-z_][\w.-]*)")]
    private static partial Regex Reference();
}
