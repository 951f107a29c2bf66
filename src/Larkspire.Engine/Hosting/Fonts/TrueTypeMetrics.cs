using System.Buffers.Binary;

namespace Larkspire.Engine.Hosting.Fonts;

/// <summary>
/// The horizontal metrics of a TrueType font, read from its head, hhea, hmtx and cmap tables. Both hosts
/// measure text with these numbers, so layout is the same with and without a window.
/// </summary>
public sealed class TrueTypeMetrics
{
    private readonly Dictionary<int, ushort> _advances;
    private readonly ushort _missingAdvance;

    private TrueTypeMetrics(int unitsPerEm, int ascender, int descender, int lineGap, Dictionary<int, ushort> advances, ushort missingAdvance)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
        _missingAdvance = missingAdvance;
    }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline in font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline in font units (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public bool HasGlyph(int codepoint) => _advances.ContainsKey(codepoint);

    /// <summary>Advance width in font units; codepoints without a glyph advance like the missing-glyph box.</summary>
    public int AdvanceUnits(int codepoint) => _advances.TryGetValue(codepoint, out var a) ? a : _missingAdvance;

    /// <summary>Stand-in metrics for when no font file can be read: every character half an em wide.</summary>
    public static TrueTypeMetrics Uniform(IEnumerable<int> codepoints) =>
        new(1000, 800, -200, 0, codepoints.ToDictionary(cp => cp, _ => (ushort)550), 550);

    /// <summary>Reads the metrics of the given codepoints from a font file's bytes.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a TrueType font with the tables needed.</exception>
    public static TrueTypeMetrics Read(ReadOnlySpan<byte> font, IEnumerable<int> codepoints)
    {
        try
        {
            return ReadTables(font, codepoints);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException("The font file is truncated", e);
        }
    }

    private static TrueTypeMetrics ReadTables(ReadOnlySpan<byte> font, IEnumerable<int> codepoints)
    {
        var version = U32(font, 0);
        if (version != 0x00010000 && version != 0x74727565)
        {
            throw new InvalidDataException("Not a TrueType font");
        }

        var head = FindTable(font, "head");
        var hhea = FindTable(font, "hhea");
        var hmtx = FindTable(font, "hmtx");
        var cmap = FindTable(font, "cmap");

        var unitsPerEm = U16(font, head + 18);
        if (unitsPerEm == 0)
        {
            throw new InvalidDataException("The font has no units per em");
        }

        var ascender = I16(font, hhea + 4);
        var descender = I16(font, hhea + 6);
        var lineGap = I16(font, hhea + 8);
        var metricCount = U16(font, hhea + 34);
        if (metricCount == 0)
        {
            throw new InvalidDataException("The font has no horizontal metrics");
        }

        var glyphOf = ReadCharacterMap(font, cmap);
        var advances = new Dictionary<int, ushort>();
        foreach (var cp in codepoints)
        {
            var glyph = glyphOf(cp);
            if (glyph != 0)
            {
                advances[cp] = Advance(font, hmtx, metricCount, glyph);
            }
        }

        return new TrueTypeMetrics(unitsPerEm, ascender, descender, lineGap, advances, Advance(font, hmtx, metricCount, 0));
    }

    private static ushort Advance(ReadOnlySpan<byte> font, int hmtx, int metricCount, int glyph) =>
        U16(font, hmtx + (4 * Math.Min(glyph, metricCount - 1)));

    private delegate int GlyphLookup(int codepoint);

    private static GlyphLookup ReadCharacterMap(ReadOnlySpan<byte> font, int cmap)
    {
        var count = U16(font, cmap + 2);
        int format4 = -1, format12 = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (8 * i);
            var platform = U16(font, record);
            var encoding = U16(font, record + 2);
            var offset = cmap + (int)U32(font, record + 4);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }

            switch (U16(font, offset))
            {
                case 4:
                    format4 = offset;
                    break;
                case 12:
                    format12 = offset;
                    break;
            }
        }

        if (format12 >= 0)
        {
            return ReadFormat12(font, format12);
        }

        if (format4 >= 0)
        {
            return ReadFormat4(font, format4);
        }

        throw new InvalidDataException("The font has no Unicode character map");
    }

    private static GlyphLookup ReadFormat4(ReadOnlySpan<byte> font, int table)
    {
        var segments = U16(font, table + 6) / 2;
        var ends = table + 14;
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var rangeOffsets = deltas + (2 * segments);
        var map = new Dictionary<int, int>();
        for (var s = 0; s < segments; s++)
        {
            var end = U16(font, ends + (2 * s));
            var start = U16(font, starts + (2 * s));
            var delta = I16(font, deltas + (2 * s));
            var rangeOffsetAt = rangeOffsets + (2 * s);
            var rangeOffset = U16(font, rangeOffsetAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    var g = U16(font, rangeOffsetAt + rangeOffset + (2 * (c - start)));
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }

                if (glyph != 0)
                {
                    map[c] = glyph;
                }
            }
        }

        return cp => map.TryGetValue(cp, out var g) ? g : 0;
    }

    private static GlyphLookup ReadFormat12(ReadOnlySpan<byte> font, int table)
    {
        var groups = (int)U32(font, table + 12);
        var ranges = new (uint Start, uint End, uint Glyph)[groups];
        for (var i = 0; i < groups; i++)
        {
            var g = table + 16 + (12 * i);
            ranges[i] = (U32(font, g), U32(font, g + 4), U32(font, g + 8));
        }

        return cp =>
        {
            var c = (uint)cp;
            foreach (var (start, end, glyph) in ranges)
            {
                if (c >= start && c <= end)
                {
                    return (int)(glyph + (c - start));
                }
            }

            return 0;
        };
    }

    private static int FindTable(ReadOnlySpan<byte> font, string tag)
    {
        var count = U16(font, 4);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (16 * i);
            if (font[record] == tag[0] && font[record + 1] == tag[1] && font[record + 2] == tag[2] && font[record + 3] == tag[3])
            {
                var offset = (int)U32(font, record + 8);
                if (offset <= 0 || offset >= font.Length)
                {
                    throw new InvalidDataException($"The font's {tag} table lies outside the file");
                }

                return offset;
            }
        }

        throw new InvalidDataException($"The font has no {tag} table");
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));

    private static short I16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadInt16BigEndian(b.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
