namespace Larkspire.ContentTool.Typesetting;

/// <summary>
/// Words typeset onto one picture. Paragraphs are separated by a blank line; a single line break is kept. The
/// body may carry emphasis; the heading is plain and set in bold.
/// </summary>
internal sealed record PageText(string? Heading, StyledText? StyledBody, TextPlacement Placement)
{
    public PageText(string? heading, string? body, TextPlacement placement)
        : this(heading, body is null ? null : StyledText.Plain(body), placement)
    {
    }

    public string? Body => StyledBody?.Text;

    public bool IsEmpty => string.IsNullOrWhiteSpace(Heading) && string.IsNullOrWhiteSpace(Body);

    public IReadOnlyList<IReadOnlyList<StyledText>> Paragraphs() => SplitParagraphs(StyledBody);

    public static IReadOnlyList<IReadOnlyList<StyledText>> SplitParagraphs(StyledText? text)
    {
        if (text is null || string.IsNullOrWhiteSpace(text.Text))
        {
            return [];
        }

        var normalized = text.Text.Contains('\r', StringComparison.Ordinal)
            ? StyledText.Join("\n", text.Split("\r\n").SelectMany(part => part.Split("\r")))
            : text;
        var paragraphs = new List<IReadOnlyList<StyledText>>();
        var current = new List<StyledText>();
        foreach (var raw in normalized.Split("\n"))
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
