/*
 * Turns the text of a script into steps that can be run later, without running any. Parse walks
 * the lines and hands each to ParseStep, which splits off the command, checks its arguments and
 * returns a delegate; given an AutomationSteps, that delegate yields the enumerator that does the
 * work. The small readers below it (Expect, TextAndNumber, Bounded, Seconds, Pixels) throw
 * AutomationFailure on bad input, and Parse turns the first such failure into a result naming the
 * line. Nothing is kept between calls.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Larkspire.Engine.Input;

namespace Larkspire.Engine.Hosting.Automation;

/// <summary>
/// Reads a script: one step per line, blank lines and lines starting with <c>#</c> skipped. A text argument
/// is the rest of the line; put it in double quotes to keep spaces at its ends, or when a number follows it.
/// Numbers have bounds so that a slip of the finger cannot make a run endless or queue more input than memory
/// holds: waits and timeouts up to <see cref="KMaxWaitSeconds"/>, drags up to <see cref="KMaxDragSeconds"/>,
/// points and wheel turns within <see cref="KMaxCoordinate"/> and <see cref="KMaxWheelDelta"/>.
/// </summary>
public static class AutomationScript
{
    public const double KDefaultTextTimeout = 10;
    public const double KDefaultDragSeconds = 0.3;
    public const double KMaxWaitSeconds = 600;
    public const double KMaxDragSeconds = 60;
    public const double KMaxCoordinate = 100_000;
    public const double KMaxWheelDelta = 100;
    public const double KDefaultPinchSeconds = 0.5;
    public const double KDefaultLongPressSeconds = 1;
    public const double KSwipeSeconds = 0.1;

    /// <summary>
    /// Listed in the message for an unknown step. ParseStep's switch does not read this list, so a
    /// new command has to be added in both places.
    /// </summary>
    public static readonly IReadOnlyList<string> Commands =
    [
        "wait", "wait-until-text", "click", "click-text", "double-click", "drag", "wheel", "key", "type", "resize",
        "rotate", "drop", "pinch", "long-press", "swipe", "screenshot", "dump", "expect-text", "expect-no-text", "expect-scene", "quit",
    ];

    /// <summary>The steps of a script, or the first line that cannot be read.</summary>
    public static (IReadOnlyList<ScriptStep> Steps, ScriptResult? Error) Parse(IReadOnlyList<string> lines)
    {
        var steps = new List<ScriptStep>();
        for (var i = 0; i < lines.Count; i++)
        {
            // Trimming comes first, so an indented # line counts as a comment and a line of only
            // spaces as blank.
            var text = lines[i].Trim();
            if (text.Length == 0 || text.StartsWith('#'))
            {
                continue;
            }

            try
            {
                steps.Add(new ScriptStep(i + 1, text, ParseStep(text)));
            }
            catch (AutomationFailure e)
            {
                // Reading stops at the first bad line, and the steps before it are returned with
                // the error, so a caller must look at Error before running them. Exceptions other
                // than AutomationFailure pass through.
                return (steps, ScriptResult.Failure(i + 1, text, e.Message));
            }
        }

        return (steps, null);
    }

    /// <summary>
    /// Arguments are read and checked here, and the returned delegate only captures the results. A
    /// bad number therefore fails while the script is read, not halfway through a run.
    /// </summary>
    private static Func<AutomationSteps, IEnumerator> ParseStep(string line)
    {
        var space = line.IndexOfAny([' ', '\t']);
        var command = space < 0 ? line : line[..space];
        // The arguments are kept in two forms: rest preserves the spacing inside a text, while
        // words serves commands with a fixed number of arguments. For "click  10 20", rest is "10
        // 20" and words holds "10" and "20".
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        var words = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        switch (command)
        {
            case "wait":
                // Expect has to run before words is indexed, here and in the cases below;
                // otherwise a missing argument would surface as an index error, which Parse does
                // not catch.
                Expect(words, 1, 1, "wait SECONDS");
                var seconds = Seconds(words[0], KMaxWaitSeconds);
                return a => a.Wait(seconds);
            case "wait-until-text":
            {
                var (text, timeout) = TextAndNumber(rest, "wait-until-text TEXT [TIMEOUT]");
                return a => a.WaitUntilText(text, timeout ?? KDefaultTextTimeout);
            }

            case "click":
                Expect(words, 2, 2, "click X Y");
                var clickAt = Point(words, 0);
                return a => a.Click(clickAt);
            case "click-text":
            {
                var text = Text(rest, "click-text TEXT");
                return a => a.ClickText(text);
            }

            case "double-click":
                Expect(words, 2, 2, "double-click X Y");
                var doubleAt = Point(words, 0);
                return a => a.DoubleClick(doubleAt);
            case "drag":
                // The fifth word is optional: "drag 10 10 200 10" takes KDefaultDragSeconds, while
                // "drag 10 10 200 10 2" lasts 2 seconds.
                Expect(words, 4, 5, "drag X1 Y1 X2 Y2 [SECONDS]");
                var from = Point(words, 0);
                var to = Point(words, 2);
                var dragSeconds = words.Length == 5 ? Seconds(words[4], KMaxDragSeconds) : KDefaultDragSeconds;
                return a => a.Drag(from, to, dragSeconds);
            case "wheel":
                return ParseWheel(words);
            case "pinch":
            case "long-press":
            case "swipe":
                return TwoFingerSteps.Parse(command, words);
            case "key":
                Expect(words, 1, 1, "key NAME");
                var key = KeyNamed(words[0]);
                return a => a.Key(key);
            case "type":
            {
                var text = Text(rest, "type TEXT");
                return a => a.Type(text);
            }

            case "resize":
                Expect(words, 2, 2, "resize W H");
                var width = Pixels(words[0]);
                var height = Pixels(words[1]);
                return a => a.Resize(width, height);
            case "rotate":
                Expect(words, 1, 1, "rotate " + string.Join("|", HostOptions.OrientationNames));
                if (!HostOptions.OrientationNames.Contains(words[0]))
                {
                    throw new AutomationFailure($"Unknown orientation \"{words[0]}\" (use {string.Join(", ", HostOptions.OrientationNames)})");
                }

                var orientation = words[0];
                return a => a.Rotate(orientation);
            case "drop":
            {
                var path = Text(rest, "drop PATH");
                return a => a.Drop(path);
            }

            case "screenshot":
            {
                var path = Text(rest, "screenshot PATH");
                return a => a.Screenshot(path);
            }

            case "dump":
            {
                var path = Text(rest, "dump PATH");
                return a => a.Dump(path);
            }

            case "expect-text":
            {
                var text = Text(rest, "expect-text TEXT");
                return a => a.ExpectText(text);
            }

            case "expect-no-text":
            {
                var text = Text(rest, "expect-no-text TEXT");
                return a => a.ExpectNoText(text);
            }

            case "expect-scene":
                Expect(words, 1, 1, "expect-scene NAME");
                var scene = words[0];
                return a => a.ExpectScene(scene);
            case "quit":
                Expect(words, 0, 0, "quit");
                return a => a.Quit();
            default:
                throw new AutomationFailure($"Unknown step \"{command}\" (known: {string.Join(", ", Commands)})");
        }
    }

    private static Func<AutomationSteps, IEnumerator> ParseWheel(string[] words)
    {
        const string KUsage = "wheel DELTA [X Y] [ctrl]";
        // A closing "ctrl" is taken off first, so that what remains is either the delta alone or
        // the delta with a point. "wheel -3 400 300 ctrl" leaves three numbers; "wheel ctrl"
        // leaves none and fails.
        var control = words.Length > 0 && words[^1] == "ctrl";
        var numbers = control ? words[..^1] : words;
        if (numbers.Length is not (1 or 3))
        {
            throw new AutomationFailure($"Expected {KUsage}");
        }

        var delta = Bounded(numbers[0], KMaxWheelDelta, "A wheel turn");
        // Without a point the step gets null rather than (0, 0), which is itself a valid point.
        Vector2? at = numbers.Length == 3 ? Point(numbers, 1) : null;
        return a => a.Wheel(delta, at, control);
    }

    /// <summary>A key by its name, in any case; numbers and lists of names are not keys.</summary>
    public static bool TryParseKey(string name, out Key key)
    {
        // Maps common alternative spellings to the enum's names; other names pass through in lower
        // case and are matched without regard to case below.
        var normal = name.ToLowerInvariant() switch
        {
            "esc" => "Escape",
            "return" => "Enter",
            "arrowleft" => "Left",
            "arrowright" => "Right",
            "arrowup" => "Up",
            "arrowdown" => "Down",
            var other => other,
        };
        // The name is looked up among the enum's names before parsing because Enum.Parse would
        // also accept a number such as "5" or a list such as "Left, Right". None is left out,
        // since it is the value given back on failure.
        var known = Enum.GetNames<Key>().FirstOrDefault(n => n != nameof(Input.Key.None) && string.Equals(n, normal, StringComparison.OrdinalIgnoreCase));
        key = known is null ? Input.Key.None : Enum.Parse<Key>(known);
        return known is not null;
    }

    private static Key KeyNamed(string name) =>
        TryParseKey(name, out var key)
            ? key
            : throw new AutomationFailure(
                $"Unknown key \"{name}\" (known: {string.Join(", ", Enum.GetNames<Key>().Where(n => n != nameof(Input.Key.None)))})");

    /// <summary>
    /// Both bounds are inclusive; equal bounds demand an exact count, and "quit" passes 0 and 0 to
    /// refuse any argument.
    /// </summary>
    internal static void Expect(string[] words, int min, int max, string usage)
    {
        if (words.Length < min || words.Length > max)
        {
            throw new AutomationFailure($"Expected {usage}");
        }
    }

    /// <summary>
    /// With numbers not allowed, an unquoted "Chapter 5" stays whole as the text.
    /// </summary>
    private static string Text(string rest, string usage) => TextAndNumber(rest, usage, allowNumber: false).Text;

    /// <summary>
    /// Splits an argument into its text and an optional trailing time. Unquoted, "Saved 5" gives
    /// the text "Saved" and 5 seconds; in quotes, "Saved 5" is all text and the number is null.
    /// </summary>
    private static (string Text, double? Number) TextAndNumber(string rest, string usage, bool allowNumber = true)
    {
        if (rest.Length == 0)
        {
            throw new AutomationFailure($"Expected {usage}");
        }

        if (rest.StartsWith('"'))
        {
            // The first quote after the opening one ends the text. There is no escape, so a quoted
            // text cannot itself contain a double quote.
            var close = rest.IndexOf('"', 1);
            if (close < 0)
            {
                throw new AutomationFailure("The text's closing quote is missing");
            }

            var text = rest[1..close];
            var after = rest[(close + 1)..].Trim();
            if (after.Length == 0)
            {
                return (text, null);
            }

            if (allowNumber)
            {
                // Whatever follows the closing quote must be one number as a whole; Seconds
                // rejects anything else.
                return (text, Seconds(after, KMaxWaitSeconds));
            }

            throw new AutomationFailure($"Unexpected \"{after}\" after the quoted text");
        }

        var lastSpace = rest.LastIndexOfAny([' ', '\t']);
        // A lone "5" has no space before it and so remains text. Once the last word reads as a
        // number it is taken as the time, even out of range: "Saved 700" fails at the 600 second
        // limit instead of becoming text, unless it is quoted.
        if (allowNumber && lastSpace > 0 && TryNumber(rest[(lastSpace + 1)..], out _))
        {
            return (rest[..lastSpace].TrimEnd(), Seconds(rest[(lastSpace + 1)..], KMaxWaitSeconds));
        }

        return (rest, null);
    }

    /// <summary>
    /// Reads the words at the given index and the one after it, so the caller must have checked the
    /// count.
    /// </summary>
    internal static Vector2 Point(string[] words, int at) =>
        new(Bounded(words[at], KMaxCoordinate, "A point"), Bounded(words[at + 1], KMaxCoordinate, "A point"));

    /// <summary>A finite number (a factor, a count); kept as a float for the steps that move fingers.</summary>
    internal static float Number(string word) => (float)FiniteNumber(word);

    /// <summary>Seconds of a step that moves fingers: not negative, at most a drag's longest.</summary>
    internal static double Seconds(string word) => Seconds(word, KMaxDragSeconds);

    private static double FiniteNumber(string word) =>
        TryNumber(word, out var value) ? value : throw new AutomationFailure($"\"{word}\" is not a number");

    /// <summary>
    /// The limit applies to both signs and is itself allowed. The check is made on the double,
    /// before narrowing to float.
    /// </summary>
    private static float Bounded(string word, double limit, string what)
    {
        var value = FiniteNumber(word);
        return Math.Abs(value) <= limit ? (float)value : throw new AutomationFailure($"{what} lies within ±{limit:0.##}, not {word}");
    }

    /// <summary>
    /// Zero and the limit itself are accepted; the limit comes from the caller because waits may
    /// last longer than drags.
    /// </summary>
    private static double Seconds(string word, double limit)
    {
        var value = FiniteNumber(word);
        if (value < 0)
        {
            throw new AutomationFailure("A time cannot be negative");
        }

        return value <= limit ? value : throw new AutomationFailure($"A time here is at most {limit:0.##} s, not {word}");
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+800", "800.5" and "1,000" are refused along with
    /// sizes outside the range.
    /// </summary>
    private static int Pixels(string word) =>
        int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value is >= 100 and <= 10000
            ? value
            : throw new AutomationFailure($"\"{word}\" is not a size between 100 and 10000 pixels");

    /// <summary>
    /// The invariant culture makes "0.5" read the same on every machine, and exponents such as
    /// "1e2" are accepted. The finite check matters because "NaN" and "Infinity" parse
    /// successfully, and NaN would pass the negative test in Seconds.
    /// </summary>
    private static bool TryNumber(string word, out double value) =>
        double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
