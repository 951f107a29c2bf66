using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>
/// Where a page picture's words cover the picture, kept inside the JPEG itself as comment segments (which
/// every decoder skips), so <c>validate</c> can look at what lies under them without any file of its own.
/// </summary>
internal static class PanelNotes
{
    private const string Prefix = "words-over-picture ";
    private const string HandPlaced = "hand";
    private const byte Marker = 0xFF;
    private const byte StartOfImage = 0xD8;
    private const byte Comment = 0xFE;
    private const byte StartOfScan = 0xDA;

    /// <summary>
    /// The JPEG with one comment per panel (left, top, right, bottom and corner radius in pixels) after its start
    /// marker; <paramref name="byHand"/> notes that the book's author chose the spot, not the tool.
    /// </summary>
    public static byte[] Write(byte[] jpeg, IReadOnlyList<(SKRect Panel, float Radius)> panels, bool byHand = false)
    {
        if (panels.Count == 0 || jpeg.Length < 2 || jpeg[0] != Marker || jpeg[1] != StartOfImage)
        {
            return jpeg;
        }

        using var output = new MemoryStream(jpeg.Length + 64 * panels.Count);
        output.Write(jpeg, 0, 2);
        foreach (var (panel, radius) in panels)
        {
            var text = Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture,
                $"{Prefix}{panel.Left:0.#} {panel.Top:0.#} {panel.Right:0.#} {panel.Bottom:0.#} {radius:0.#}{(byHand ? " " + HandPlaced : "")}"));
            var length = text.Length + 2;
            output.Write([Marker, Comment, (byte)(length >> 8), (byte)length]);
            output.Write(text);
        }

        output.Write(jpeg, 2, jpeg.Length - 2);
        return output.ToArray();
    }

    /// <summary>The panels a picture's comments name; none for a PNG, a JPEG without them, or a damaged file.</summary>
    public static IReadOnlyList<(SKRect Panel, float Radius)> Read(byte[] jpeg) => ReadNoted(jpeg).Select(p => (p.Panel, p.Radius)).ToList();

    /// <summary>The panels a picture's comments name, each with whether the book's author placed it by hand.</summary>
    public static IReadOnlyList<(SKRect Panel, float Radius, bool ByHand)> ReadNoted(byte[] jpeg)
    {
        var panels = new List<(SKRect, float, bool)>();
        if (jpeg.Length < 4 || jpeg[0] != Marker || jpeg[1] != StartOfImage)
        {
            return panels;
        }

        var at = 2;
        while (at + 4 <= jpeg.Length && jpeg[at] == Marker && jpeg[at + 1] != StartOfScan)
        {
            var length = (jpeg[at + 2] << 8) | jpeg[at + 3];
            if (length < 2 || at + 2 + length > jpeg.Length)
            {
                break;
            }

            if (jpeg[at + 1] == Comment && Parse(Encoding.ASCII.GetString(jpeg, at + 4, length - 2)) is { } panel)
            {
                panels.Add(panel);
            }

            at += 2 + length;
        }

        return panels;
    }

    private static (SKRect, float, bool)? Parse(string comment)
    {
        if (!comment.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return null;
        }

        var parts = comment[Prefix.Length..].Split(' ');
        var byHand = parts.Length == 6 && parts[5] == HandPlaced;
        if (byHand)
        {
            parts = parts[..5];
        }

        var values = new float[5];
        if (parts.Length != values.Length)
        {
            return null;
        }

        for (var i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
            {
                return null;
            }
        }

        return (new SKRect(values[0], values[1], values[2], values[3]), values[4], byHand);
    }
}
