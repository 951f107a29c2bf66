/*
 * Turns the argument list into a HostOptions record, gathering errors instead of throwing, so one
 * run can report several mistakes. Parse matches each argument against the host's table and then
 * the app's, settles its value and hands both to Apply, which returns an updated copy of the
 * record or adds an error. App values collect in a dictionary that joins the record at the end.
 * Usage prints the same tables that Parse matches against, so the help and the accepted names
 * agree.
 */
using System.Globalization;
using System.Text;

namespace Larkspire.Engine.Hosting;

/// <summary>
/// Reads the command line: the host's options and the ones the app adds. Values follow their option as
/// the next argument or after an equals sign (<c>--size 800x1280</c>, <c>--size=800x1280</c>).
/// </summary>
public static class HostOptionParser
{
    /// <summary>
    /// A null second argument marks a flag; otherwise it names the value in the help and makes
    /// Parse demand one. A host option added here also needs a case in Apply, or it lands among the
    /// app's values.
    /// </summary>
    private static readonly AppOption[] HostOwn =
    [
        new("headless", null, "run without a window, one fixed 1/60 s step per frame"),
        new("script", "FILE", "run the automation steps in FILE, then exit (0 when every step passed)"),
        new("data-dir", "DIR", "keep profiles, preferences and logs in DIR"),
        new("orientation", "NAME", "simulate a device turn: " + string.Join(", ", HostOptions.OrientationNames)),
        new("size", "WxH", $"window size in pixels (default {HostOptions.KDefaultWidth}x{HostOptions.KDefaultHeight})"),
        new("help", null, "show the options and exit"),
    ];

    public static HostOptionParseResult Parse(IReadOnlyList<string> args, IReadOnlyList<AppOption>? appOptions = null)
    {
        appOptions ??= [];
        var errors = new List<string>();
        var options = new HostOptions();
        var appValues = new Dictionary<string, string?>(StringComparer.Ordinal);

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // A bare "--" has no name after the dashes, so it is refused like a plain word.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                errors.Add($"Unexpected argument \"{arg}\"");
                continue;
            }

            var name = arg[2..];
            string? inlineValue = null;
            // Only the first equals sign splits: --data-dir=a=b gives the name data-dir and the
            // value a=b.
            var equals = name.IndexOf('=', StringComparison.Ordinal);
            if (equals >= 0)
            {
                inlineValue = name[(equals + 1)..];
                name = name[..equals];
            }

            // The host's table is searched first, so an app option of the same name is never
            // reached.
            var definition = HostOwn.FirstOrDefault(o => o.Name == name) ?? appOptions.FirstOrDefault(o => o.Name == name);
            if (definition is null)
            {
                errors.Add($"Unknown option --{name}");
                continue;
            }

            string? value = null;
            if (definition.ValueName is not null)
            {
                if (inlineValue is not null)
                {
                    value = inlineValue;
                }
                else if (i + 1 < args.Count)
                {
                    // Stepping the index here keeps the loop from reading the value again as an
                    // argument of its own.
                    value = args[++i];
                }
                else
                {
                    errors.Add($"The option --{name} needs a value ({definition.ValueName})");
                    continue;
                }
            }
            else if (inlineValue is not null)
            {
                errors.Add($"The option --{name} takes no value");
                continue;
            }

            options = Apply(options, name, value, errors, appValues);
        }

        return new HostOptionParseResult(options with { AppValues = appValues }, errors);
    }

    public static string Usage(IReadOnlyList<AppOption>? appOptions = null)
    {
        var all = HostOwn.Concat(appOptions ?? []).ToArray();
        var labels = all.Select(o => o.ValueName is null ? $"--{o.Name}" : $"--{o.Name} {o.ValueName}").ToArray();
        // The longest label plus two spaces sets the column: --orientation NAME has 18 characters,
        // so descriptions start 20 after the indent unless an app label is longer.
        var width = labels.Max(l => l.Length) + 2;
        var text = new StringBuilder("Options:\n");
        for (var i = 0; i < all.Length; i++)
        {
            text.Append("  ").Append(labels[i].PadRight(width)).Append(all[i].Description).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>
    /// A repeated option overwrites the earlier value, while a refused orientation or size leaves
    /// the options as they were.
    /// </summary>
    private static HostOptions Apply(HostOptions options, string name, string? value, List<string> errors, Dictionary<string, string?> appValues)
    {
        switch (name)
        {
            case "headless":
                return options with { Headless = true };
            case "script":
                return options with { ScriptPath = value };
            case "data-dir":
                return options with { DataDirectory = value };
            case "help":
                return options with { ShowHelp = true };
            case "orientation":
                if (!HostOptions.OrientationNames.Contains(value))
                {
                    errors.Add($"Unknown orientation \"{value}\" (use {string.Join(", ", HostOptions.OrientationNames)})");
                    return options;
                }

                return options with { Orientation = value };
            case "size":
                // The value cannot be null here, because the table gives size a value name and
                // Parse then insists on a value.
                if (!TryParseSize(value!, out var w, out var h))
                {
                    errors.Add($"The size \"{value}\" is not WIDTHxHEIGHT with each between 100 and 10000");
                    return options;
                }

                return options with { Width = w, Height = h };
            default:
                // Parse has already refused unknown names, so what arrives here is the app's; a
                // flag is stored with null, and its key alone shows it was given.
                appValues[name] = value;
                return options;
        }
    }

    /// <summary>Reads "WIDTHxHEIGHT" with both between 100 and 10000 pixels.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        // The outputs count only when the result is true: 50x900 returns false yet leaves 50 and
        // 900 in them. NumberStyles.None admits digits alone, so signs and spaces fail.
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 100 and <= 10000
            && height is >= 100 and <= 10000;
    }
}
