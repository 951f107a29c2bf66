/*
 * Turns timing JSON into a record in two stages. Read first parses the text and tests its format,
 * where a failure ends the read with no value, then passes the pages one by one to Check, where a
 * failure costs just that page. The surviving pages replace the record's list, and the problems
 * travel beside it in the result. No state is kept between calls. Page numbers and clip keys are
 * not compared with a book record here.
 */
using System.Text.Json;

namespace Larkspire.ContentPack;

/// <summary>
/// Reads a book's read-along timings. A page whose times or boxes make no sense is left out with an error and is
/// narrated without highlighting; the other pages stay usable. Text that is not a timing record, or one of a newer
/// format, gives no value.
/// </summary>
public static class ReadAlongReader
{
    /// <summary>How far a box may reach past the edge of its page, for rounding.</summary>
    private const float EdgeSlack = 1f;

    public static PackReadResult<ReadAlongRecord> Read(string json)
    {
        ReadAlongRecord? record;
        try
        {
            // A missing required member also raises JsonException, whereas the JSON literal null
            // parses without error and is caught by the null test below.
            record = JsonSerializer.Deserialize(json, PackJsonContext.Default.ReadAlongRecord);
        }
        catch (JsonException e)
        {
            return Failed($"not valid read-along timings: {e.Message}");
        }

        if (record is null)
        {
            return Failed("the read-along timings are empty");
        }

        if (record.Format is < 1 or > ReadAlongRecord.CurrentFormat)
        {
            return Failed($"the read-along timings have format {record.Format}; this version reads formats 1 to {ReadAlongRecord.CurrentFormat}");
        }

        var problems = new List<PackProblem>();
        var usable = new List<ReadAlongPage>(record.Pages.Count);
        var seen = new HashSet<int>();
        for (var i = 0; i < record.Pages.Count; i++)
        {
            var page = record.Pages[i];
            // Check runs before the page number is claimed, so a rejected page does not block a
            // later one. If pages[0] and pages[1] both time page 3 and the first has a bad box,
            // pages[1] is used.
            if (Check(page) is { } problem)
            {
                problems.Add(PackProblem.Error($"pages[{i}] {problem}; that page plays without highlighting"));
            }
            else if (!seen.Add(page!.Page))
            {
                problems.Add(PackProblem.Error($"pages[{i}] times page {page.Page} again; only the first is used"));
            }
            else
            {
                usable.Add(page);
            }
        }

        // With no page left the record is still returned, holding an empty list.
        record.Pages = usable;
        return new PackReadResult<ReadAlongRecord>(record, problems);
    }

    public static string Serialize(ReadAlongRecord record) => JsonSerializer.Serialize(record, PackJsonContext.Default.ReadAlongRecord) + "\n";

    /// <summary>
    /// Returns null for a usable page, otherwise the first fault found, worded to follow "pages[i]"
    /// in Read's message.
    /// </summary>
    private static string? Check(ReadAlongPage? page)
    {
        if (page is null)
        {
            return "is empty";
        }

        if (page.Page < 0)
        {
            return $"names page {page.Page}";
        }

        if (string.IsNullOrWhiteSpace(page.Audio))
        {
            return "names no clip";
        }

        if (!ReadAlongTimings.All.Contains(page.Timing, StringComparer.Ordinal))
        {
            return $"has timing \"{page.Timing}\", not one of {string.Join(", ", ReadAlongTimings.All)}";
        }

        if (!ReadAlongSpaces.All.Contains(page.Space, StringComparer.Ordinal))
        {
            return $"has space \"{page.Space}\", not one of {string.Join(", ", ReadAlongSpaces.All)}";
        }

        // Stated as a negated positive test because comparisons with NaN are false, so NaN is
        // rejected too.
        if (!(page.Width > 0 && page.Height > 0 && float.IsFinite(page.Width) && float.IsFinite(page.Height)))
        {
            return $"has a {page.Width}x{page.Height} page";
        }

        var previousStart = 0f;
        var previousSentence = 0;
        for (var w = 0; w < page.Words.Count; w++)
        {
            var word = page.Words[w];
            var where = $"words[{w}]";
            if (word is null || string.IsNullOrWhiteSpace(word.Text))
            {
                return $"{where} has no text";
            }

            if (!(float.IsFinite(word.Start) && float.IsFinite(word.End) && word.Start >= 0 && word.End >= word.Start))
            {
                return $"{where} \"{word.Text}\" runs from {word.Start} s to {word.End} s";
            }

            // Equal starts pass, and a word may end after the next one starts, since only starts
            // are compared.
            if (word.Start < previousStart)
            {
                return $"{where} \"{word.Text}\" starts at {word.Start} s, before the word ahead of it";
            }

            // The pattern needs exactly four numbers. An infinite width or height fails the edge
            // sums. On a page 800 wide, x 790 with width 11 reaches 801 and passes; width 12 does
            // not.
            if (word.Box is not [var x, var y, var width, var height]
                || !(width > 0 && height > 0 && float.IsFinite(x) && float.IsFinite(y))
                || x < -EdgeSlack || y < -EdgeSlack || x + width > page.Width + EdgeSlack || y + height > page.Height + EdgeSlack)
            {
                return $"{where} \"{word.Text}\" has a box that is not four numbers inside the {page.Width}x{page.Height} page";
            }

            // Sentence numbers may repeat or skip but not fall; starting from 0 also rejects a
            // negative first one.
            if (word.Sentence < previousSentence)
            {
                return $"{where} \"{word.Text}\" is in sentence {word.Sentence}, after sentence {previousSentence}";
            }

            previousStart = word.Start;
            previousSentence = word.Sentence;
        }

        return null;
    }

    private static PackReadResult<ReadAlongRecord> Failed(string message) => new(null, [PackProblem.Error(message)]);
}
