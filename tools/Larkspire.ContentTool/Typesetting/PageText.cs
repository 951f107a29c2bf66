namespace Larkspire.ContentTool.Typesetting;

/// <summary>
/// Words typeset onto one picture. Paragraphs are separated by a blank line; a single line break is kept.
/// </summary>
internal sealed record PageText(string? Heading, string? Body, TextPlacement Placement)
{
    public bool IsEmpty => string.IsNullOrWhiteSpace(Heading) && string.IsNullOrWhiteSpace(Body);

    public IReadOnlyList<IReadOnlyList<string>> Paragraphs() => SplitParagraphs(Body);

    public static IReadOnlyList<IReadOnlyList<string>> SplitParagraphs(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return [];
        }

        var normalized = text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n');
        var paragraphs = new List<IReadOnlyList<string>>();
        var current = new List<string>();
        foreach (var raw in normalized.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0)
            {
                if (current.Count > 0)
                {
                    paragraphs.Add(current);
                    current = [];
                }

                continue;
            }

            current.Add(line);
        }

        if (current.Count > 0)
        {
            paragraphs.Add(current);
        }

        return paragraphs;
    }
}
