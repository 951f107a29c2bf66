using System.Net;
using System.Text.RegularExpressions;
using Larkspire.ContentTool.Typesetting;
using Markdig;
using Markdig.Syntax;
using Markdig.Syntax.Inlines;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Larkspire.ContentTool.Ebw;

/// <summary>
/// Reads an Electric Book story file: YAML front matter, then CommonMark. The first "# Title" before any picture
/// is the title; every picture starts a spread and the paragraphs after it, with their emphasis, are its words;
/// later headings, lists, quotes and the words inside HTML blocks are read as paragraphs. Entities and backslash
/// escapes are decoded as CommonMark says; links keep their words, HTML tags and comments are dropped. Image paths are returned as written (after the image-set
/// placeholder); the caller checks them.
/// </summary>
internal static partial class EbwMarkdown
{
    private static readonly MarkdownPipeline Pipeline = new MarkdownPipelineBuilder().UsePreciseSourceLocation().Build();

    public static EbwDocument Parse(string text, string file)
    {
        var (frontMatter, body) = SplitFrontMatter(text, file);
        var frontTitle = frontMatter is null ? null : FrontMatterTitle(frontMatter, file);
        var reader = new Reader(body);
        foreach (var block in ParseMarkdown(body, file))
        {
            reader.Read(block);
        }

        reader.EndParagraph();
        return new EbwDocument(
            reader.Heading ?? frontTitle,
            reader.Introduction,
            [.. reader.Spreads.Select(s => new EbwSpread(s.Path, s.Alt, s.Line, s.Paragraphs))]);
    }

    /// <summary>The first image of a cover.md, or null.</summary>
    public static string? FirstImage(string text)
    {
        string body;
        try
        {
            body = SplitFrontMatter(text, "cover.md").Body;
        }
        catch (BookProblem)
        {
            body = Prepare(text);
        }

        return ParseMarkdown(body, "cover.md").Descendants<LinkInline>().FirstOrDefault(l => l.IsImage) is { } image
            ? (image.Url ?? "").Trim()
            : null;
    }

    /// <summary>Markdig refuses input nested beyond its depth limit (thousands of "&gt;" or "*" in a row).</summary>
    private static MarkdownDocument ParseMarkdown(string body, string file)
    {
        try
        {
            return Markdown.Parse(body, Pipeline);
        }
        catch (ArgumentException e)
        {
            throw new BookProblem(file, $"the markdown cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// The front matter's YAML, if there is any, and the Markdown after it. The front matter's lines are kept as
    /// blank lines so the parser's line numbers are the file's.
    /// </summary>
    private static (string? FrontMatter, string Body) SplitFrontMatter(string text, string file)
    {
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        if (lines.Length == 0 || lines[0].Trim() != "---")
        {
            return (null, Prepare(lines));
        }

        var end = Array.FindIndex(lines, 1, l => l.Trim() is "---" or "...");
        if (end < 0)
        {
            throw new BookProblem(file, 1, "the front matter that starts here has no closing ---");
        }

        var yaml = string.Join('\n', lines[1..end]);
        Array.Fill(lines, "", 0, end + 1);
        return (yaml, Prepare(lines));
    }

    private static string Prepare(string text) => Prepare(text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'));

    /// <summary>
    /// Undoes what the site generator would have done before Markdown saw the file: the image-set placeholder
    /// becomes the images folder, and attribute lists ("{:.class}") go.
    /// </summary>
    private static string Prepare(string[] lines) =>
        string.Join('\n', lines.Select(l => AttributeList().Replace(ImageSet().Replace(l, "images"), "")));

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

    [GeneratedRegex(@"\{\{\s*site\.image-set\s*\}\}")]
    private static partial Regex ImageSet();

    [GeneratedRegex(@"\{:[^}]*\}")]
    private static partial Regex AttributeList();

    [GeneratedRegex(@"</?[A-Za-z][^>]*>")]
    private static partial Regex Tag();

    /// <summary>Walks the parsed blocks in reading order, gathering the title, the spreads and their words.</summary>
    private sealed class Reader
    {
        private readonly List<(string, Emphasis)> _paragraph = [];
        private readonly List<int> _lineStarts = [0];

        public Reader(string source)
        {
            for (var i = source.IndexOf('\n', StringComparison.Ordinal); i >= 0; i = source.IndexOf('\n', i + 1))
            {
                _lineStarts.Add(i + 1);
            }
        }

        public string? Heading { get; private set; }

        public List<StyledText> Introduction { get; } = [];

        public List<(string Path, string Alt, int Line, List<StyledText> Paragraphs)> Spreads { get; } = [];

        public void Read(Block block)
        {
            switch (block)
            {
                case HeadingBlock heading:
                    EndParagraph();
                    if (Heading is null && heading.Level == 1 && Spreads.Count == 0)
                    {
                        Heading = Plain(heading.Inline).Trim();
                    }
                    else
                    {
                        Words(heading.Inline, Emphasis.None);
                        EndParagraph();
                    }

                    break;
                case ParagraphBlock paragraph:
                    EndParagraph();
                    Words(paragraph.Inline, Emphasis.None);
                    EndParagraph();
                    break;
                case HtmlBlock { Type: HtmlBlockType.InterruptingBlock or HtmlBlockType.NonInterruptingBlock } html:
                    EndParagraph();
                    _paragraph.Add((WebUtility.HtmlDecode(Tag().Replace(Lines(html), "")), Emphasis.None));
                    EndParagraph();
                    break;
                case CodeBlock code:
                    EndParagraph();
                    _paragraph.Add((Lines(code), Emphasis.None));
                    EndParagraph();
                    break;
                case ContainerBlock container:
                    foreach (var child in container)
                    {
                        Read(child);
                    }

                    break;
            }
        }

        public void EndParagraph()
        {
            var done = StyledText.From(_paragraph).Trim();
            _paragraph.Clear();
            if (done.Length > 0)
            {
                (Spreads.Count == 0 ? Introduction : Spreads[^1].Paragraphs).Add(done);
            }
        }

        private void Words(ContainerInline? inlines, Emphasis emphasis)
        {
            if (inlines is null)
            {
                return;
            }

            foreach (var inline in inlines)
            {
                switch (inline)
                {
                    case LinkInline { IsImage: true } image:
                        EndParagraph();
                        Spreads.Add(((image.Url ?? "").Trim(), Plain(image).Trim(), LineOf(image.Span.Start), []));
                        break;
                    case EmphasisInline stressed:
                        Words(stressed, emphasis | (stressed.DelimiterCount >= 2 ? Emphasis.Bold : Emphasis.Italic));
                        break;
                    case ContainerInline container:
                        if (container is DelimiterInline delimiter)
                        {
                            _paragraph.Add((delimiter.ToLiteral(), emphasis));
                        }

                        Words(container, emphasis);
                        break;
                    default:
                        _paragraph.Add((Text(inline), emphasis));
                        break;
                }
            }
        }

        /// <summary>A raw block's lines, trimmed and joined by spaces.</summary>
        private static string Lines(LeafBlock block) =>
            string.Join(' ', block.Lines.Lines.Take(block.Lines.Count).Select(l => l.Slice.ToString().Trim()));

        /// <summary>The line, counted from 1, that holds the character at <paramref name="offset"/>.</summary>
        private int LineOf(int offset)
        {
            var found = _lineStarts.BinarySearch(offset);
            return found >= 0 ? found + 1 : ~found;
        }

        private static string Plain(ContainerInline? inlines) =>
            inlines is null ? "" : string.Concat(inlines.Select(i => i switch
            {
                DelimiterInline delimiter => delimiter.ToLiteral() + Plain(delimiter),
                ContainerInline container => Plain(container),
                _ => Text(i),
            }));

        private static string Text(Inline inline) => inline switch
        {
            LiteralInline literal => literal.Content.ToString(),
            HtmlEntityInline entity => entity.Transcoded.ToString(),
            CodeInline code => code.Content,
            LineBreakInline lineBreak => lineBreak.IsHard ? "\n" : " ",
            AutolinkInline link => link.Url,
            _ => "",
        };
    }
}
