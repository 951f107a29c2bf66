using System.Text;
using System.Text.RegularExpressions;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Larkspire.ContentTool.Ebw;

/// <summary>
/// Reads the small part of Markdown that Electric Book story files use: YAML front matter, a "# Title"
/// heading, image lines and plain paragraphs. Image paths are returned as written (after the image-set
/// placeholder); the caller checks them.
/// </summary>
internal static partial class EbwMarkdown
{
    public static EbwDocument Parse(string text, string file)
    {
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var index = 0;
        string? frontTitle = null;
        if (lines.Length > 0 && lines[0].Trim() == "---")
        {
            var end = Array.FindIndex(lines, 1, l => l.Trim() is "---" or "...");
            if (end < 0)
            {
                throw new BookProblem(file, 1, "the front matter that starts here has no closing ---");
            }

            frontTitle = FrontMatterTitle(string.Join('\n', lines[1..end]), file);
            index = end + 1;
        }

        string? heading = null;
        var introduction = new List<string>();
        var spreads = new List<(string Path, string Alt, int Line, List<string> Paragraphs)>();
        var paragraph = new StringBuilder();
        var hardBreak = false;

        void EndParagraph()
        {
            var done = Inline(paragraph.ToString()).Trim();
            paragraph.Clear();
            if (done.Length > 0)
            {
                (spreads.Count == 0 ? introduction : spreads[^1].Paragraphs).Add(done);
            }
        }

        for (; index < lines.Length; index++)
        {
            var raw = lines[index];
            var line = raw.Trim();
            if (line.Length == 0 || AttributeList().IsMatch(line) || (line.StartsWith("<!--", StringComparison.Ordinal) && line.EndsWith("-->", StringComparison.Ordinal)))
            {
                EndParagraph();
                continue;
            }

            var image = ImageLine().Match(line);
            if (image.Success)
            {
                EndParagraph();
                spreads.Add((ImagePath(image.Groups["src"].Value), Inline(image.Groups["alt"].Value), index + 1, []));
                continue;
            }

            var title = Heading().Match(line);
            if (title.Success)
            {
                EndParagraph();
                if (heading is null && title.Groups["level"].Value.Length == 1 && spreads.Count == 0)
                {
                    heading = Inline(title.Groups["text"].Value).Trim();
                }
                else
                {
                    paragraph.Append(title.Groups["text"].Value);
                    EndParagraph();
                }

                continue;
            }

            if (paragraph.Length > 0)
            {
                paragraph.Append(hardBreak ? '\n' : ' ');
            }

            paragraph.Append(line.TrimEnd('\\'));
            hardBreak = raw.EndsWith("  ", StringComparison.Ordinal) || line.EndsWith('\\');
        }

        EndParagraph();
        return new EbwDocument(
            heading ?? frontTitle,
            introduction,
            [.. spreads.Select(s => new EbwSpread(s.Path, s.Alt, s.Line, s.Paragraphs))]);
    }

    /// <summary>The first image of a cover.md, or null.</summary>
    public static string? FirstImage(string text) =>
        text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n')
            .Select(l => ImageLine().Match(l.Trim()))
            .FirstOrDefault(m => m.Success) is { } match ? ImagePath(match.Groups["src"].Value) : null;

    /// <summary>Plain text of a Markdown paragraph: emphasis marks, links, inline HTML and escapes removed.</summary>
    public static string Inline(string text)
    {
        text = InlineAttributes().Replace(text, "");
        text = Link().Replace(text, "${text}");
        text = Html().Replace(text, "");
        text = Emphasis().Replace(text, "${text}");
        text = Escape().Replace(text, "${c}");
        return text.Replace("&nbsp;", " ", StringComparison.Ordinal)
            .Replace("&amp;", "&", StringComparison.Ordinal)
            .Replace("&lt;", "<", StringComparison.Ordinal)
            .Replace("&gt;", ">", StringComparison.Ordinal);
    }

    private static string ImagePath(string source) =>
        ImageSet().Replace(source.Trim(), "images").Trim('<', '>');

    private static string? FrontMatterTitle(string yaml, string file)
    {
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(yaml));
            return stream.Documents.Count > 0
                && stream.Documents[0].RootNode is YamlMappingNode map
                && map.Children.TryGetValue(new YamlScalarNode("title"), out var title)
                && title is YamlScalarNode scalar
                    ? scalar.Value
                    : null;
        }
        catch (YamlException e)
        {
            throw new BookProblem(file, (int)e.Start.Line + 1, $"the front matter is not valid YAML: {e.Message}");
        }
    }

    [GeneratedRegex(@"^!\[(?<alt>[^\]]*)\]\(\s*(?<src>[^)""\s][^)""]*?)\s*(""[^""]*"")?\s*\)(\{[^}]*\})?$")]
    private static partial Regex ImageLine();

    [GeneratedRegex(@"\{\{\s*site\.image-set\s*\}\}")]
    private static partial Regex ImageSet();

    [GeneratedRegex(@"^(?<level>#{1,6})\s+(?<text>.*?)\s*#*$")]
    private static partial Regex Heading();

    [GeneratedRegex(@"^\{:[^}]*\}$")]
    private static partial Regex AttributeList();

    [GeneratedRegex(@"\{:[^}]*\}")]
    private static partial Regex InlineAttributes();

    [GeneratedRegex(@"!?\[(?<text>[^\]]*)\]\([^)]*\)")]
    private static partial Regex Link();

    [GeneratedRegex(@"</?[A-Za-z][^>]*>")]
    private static partial Regex Html();

    [GeneratedRegex(@"(\*\*|__|\*|_)(?<text>\S(.*?\S)?)\1")]
    private static partial Regex Emphasis();

    [GeneratedRegex(@"\\(?<c>[\\`*_{}\[\]()#+\-.!])")]
    private static partial Regex Escape();
}
