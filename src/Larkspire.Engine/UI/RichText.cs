using System.Globalization;
using System.Text;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>
/// The markup labels understand: <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> or
/// <c>#RRGGBBAA</c> (the value may be quoted), <c>&lt;size=N&gt;</c> (layout units), each closed by its
/// <c>&lt;/…&gt;</c> tag, and <c>&lt;br&gt;</c> for a line break. Tag names ignore case; a tag has no space
/// after "&lt;" or before "&gt;". Tags nest; one left
/// open runs to the end, and a closing tag with nothing open is dropped. Anything else between angle brackets,
/// including a known tag with a value it cannot read, is ordinary text and shows as written, so "a &lt; b" and
/// "&lt;3" read as typed.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string? markup)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(markup))
        {
            return runs;
        }

        var text = new StringBuilder();
        var bold = 0;
        var italic = 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();

        void Flush()
        {
            if (text.Length == 0)
            {
                return;
            }

            var run = new TextRun(
                text.ToString(),
                bold > 0,
                italic > 0,
                colors.Count > 0 ? colors.Peek() : null,
                sizes.Count > 0 ? sizes.Peek() : null);
            text.Clear();
            if (runs.Count > 0 && runs[^1] with { Text = "" } == run with { Text = "" })
            {
                runs[^1] = runs[^1] with { Text = runs[^1].Text + run.Text };
            }
            else
            {
                runs.Add(run);
            }
        }

        var i = 0;
        while (i < markup.Length)
        {
            var c = markup[i];
            var close = c == '<' ? markup.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                text.Append(c);
                i++;
                continue;
            }

            var tag = markup.AsSpan(i + 1, close - i - 1);
            var handled = true;
            if (Is(tag, "br") || Is(tag, "br/") || Is(tag, "br /"))
            {
                text.Append('\n');
            }
            else if (Is(tag, "b") || Is(tag, "i"))
            {
                Flush();
                if (Is(tag, "b"))
                {
                    bold++;
                }
                else
                {
                    italic++;
                }
            }
            else if (Is(tag, "/b"))
            {
                Flush();
                bold = Math.Max(0, bold - 1);
            }
            else if (Is(tag, "/i"))
            {
                Flush();
                italic = Math.Max(0, italic - 1);
            }
            else if (Is(tag, "/color"))
            {
                Flush();
                colors.TryPop(out _);
            }
            else if (Is(tag, "/size"))
            {
                Flush();
                sizes.TryPop(out _);
            }
            else if (Value(tag, "color") is { } colorText && Color.TryParseHtml(colorText, out var color) && colorText.StartsWith('#'))
            {
                Flush();
                colors.Push(color);
            }
            else if (Value(tag, "size") is { } sizeText && TryParseSize(sizeText, out var size))
            {
                Flush();
                sizes.Push(size);
            }
            else
            {
                handled = false;
            }

            if (handled)
            {
                i = close + 1;
            }
            else
            {
                text.Append(c);
                i++;
            }
        }

        Flush();
        return runs;
    }

    /// <summary>The text a person reads: markup removed, line breaks kept as "\n".</summary>
    public static string ToPlainText(string? markup)
    {
        var runs = Parse(markup);
        return runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));
    }

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    private static string? Value(ReadOnlySpan<char> tag, string name)
    {
        if (tag.Length <= name.Length || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        var rest = tag[name.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=')
        {
            return null;
        }

        var value = rest[1..].Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
        {
            value = value[1..^1];
        }

        return value.ToString();
    }

    private static bool TryParseSize(string text, out float size)
    {
        var number = text.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? text[..^2] : text;
        return float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out size)
            && size > 0 && float.IsFinite(size);
    }
}
