/*
 * Turns SVG text into an XML tree and stops with a BookProblem at the first element, link or url
 * that is not allowed. Parse does all the checking in one walk over the tree, with ExternalUrl
 * looking through attribute values and text. ViewBox only measures a root it is given, so callers
 * run Parse first.
 */
using System.Xml;
using System.Xml.Linq;

namespace Larkspire.ContentTool.Sources;

/// <summary>
/// Parses illustration SVG and refuses anything that could make the renderer read another file: embedded
/// images, references to other documents, scripts.
/// </summary>
internal static class SvgSafety
{
    private static readonly HashSet<string> Forbidden = new(StringComparer.Ordinal)
    {
        "image", "use", "script", "foreignObject", "feImage", "iframe",
    };

    public static XElement Parse(string text, string file, int? line)
    {
        XDocument document;
        try
        {
            document = XDocument.Parse(text, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new BookProblem(file, line, $"the SVG cannot be read: {e.Message}");
        }

        var root = document.Root;
        if (root is null || root.Name.LocalName != "svg")
        {
            throw new BookProblem(file, line, "the file is not an SVG document");
        }

        foreach (var element in root.DescendantsAndSelf())
        {
            if (Forbidden.Contains(element.Name.LocalName))
            {
                throw new BookProblem(file, line, $"the SVG uses <{element.Name.LocalName}>, which illustrations may not use");
            }

            // Comparing the local name covers both href and xlink:href. An empty href is refused
            // too, as it does not start with #.
            foreach (var value in element.Attributes().Where(a => a.Name.LocalName == "href").Select(a => a.Value.Trim()))
            {
                if (!value.StartsWith('#'))
                {
                    throw new BookProblem(file, line, $"the SVG refers to \"{value}\"; only references inside the drawing (#id) are allowed");
                }
            }

            foreach (var value in element.Attributes().Select(a => a.Value).Concat(element.Nodes().OfType<XText>().Select(t => t.Value)))
            {
                if (ExternalUrl(value) is { } url)
                {
                    throw new BookProblem(file, line, $"the SVG refers to \"{url}\"; only references inside the drawing (#id) are allowed");
                }
            }
        }

        return root;
    }

    /// <summary>The width and height of the viewBox.</summary>
    public static (float Width, float Height) ViewBox(XElement root, string file, int? line)
    {
        // Spaces and commas both separate, so "0 0 300 320" and "0,0,300,320" each give 300 by
        // 320. Zero and negative sizes are refused because SceneComposer divides by the width and
        // height.
        var text = (string?)root.Attribute("viewBox");
        var parts = text?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        if (parts is not { Length: 4 }
            || !float.TryParse(parts[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var width)
            || !float.TryParse(parts[3], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var height)
            || width <= 0 || height <= 0)
        {
            throw new BookProblem(file, line, "the SVG needs a viewBox such as \"0 0 300 320\"");
        }

        return (width, height);
    }

    /// <summary>
    /// Returns the first offending piece, cut to 60 characters for the message, or null. In
    /// "url(#a) url(b.png)" the first target starts with #, so the search goes on from there and
    /// returns "url(b.png)".
    /// </summary>
    private static string? ExternalUrl(string value)
    {
        var url = value.IndexOf("url(", StringComparison.OrdinalIgnoreCase);
        while (url >= 0)
        {
            var rest = value[(url + 4)..].TrimStart(' ', '\'', '"');
            if (!rest.StartsWith('#'))
            {
                return value[url..Math.Min(value.Length, url + 60)];
            }

            url = value.IndexOf("url(", url + 4, StringComparison.OrdinalIgnoreCase);
        }

        return value.Contains("@import", StringComparison.OrdinalIgnoreCase) ? "@import" : null;
    }
}
