using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Larkspire.Engine.Hosting.Fonts;

/// <summary>
/// The horizontal metrics of a TrueType font, read from its head, hhea, hmtx and cmap tables. Both hosts
/// measure text with these numbers, so layout is the same with and without a window. The codepoints asked
/// for when reading are measured at once; any other is looked up in the font the first time it is asked
/// about, so text in any script the font covers measures and draws.
/// </summary>
public sealed class TrueTypeMetrics
{
    private readonly Dictionary<int, ushort> _advances;
    private readonly ushort _missingAdvance;
    private readonly Tables? _tables;
    private readonly ConcurrentDictionary<int, int> _later = new();

    private TrueTypeMetrics(int unitsPerEm, int ascender, int descender, int lineGap, Dictionary<int, ushort> advances, ushort missingAdvance, Tables? tables)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
        _missingAdvance = missingAdvance;
        _tables = tables;
    }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline in font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline in font units (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>The font file's bytes, which the window's rasteriser reads too; null for stand-in metrics.</summary>
    public byte[]? FontData => _tables?.Font;

    public bool HasGlyph(int codepoint) => Find(codepoint) >= 0;

    /// <summary>Advance width in font units; codepoints without a glyph advance like the missing-glyph box.</summary>
    public int AdvanceUnits(int codepoint) => Find(codepoint) is var a and >= 0 ? a : _missingAdvance;

    /// <summary>Stand-in metrics for when no font file can be read: every character half an em wide.</summary>
    public static TrueTypeMetrics Uniform(IEnumerable<int> codepoints) =>
        new(1000, 800, -200, 0, codepoints.ToDictionary(cp => cp, _ => (ushort)550), 550, null);

    /// <summary>Reads a font file's metrics, measuring the given codepoints at once; the bytes are kept for later ones.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a TrueType font with the tables needed.</exception>
    public static TrueTypeMetrics Read(byte[] font, IEnumerable<int> codepoints)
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

    /// <summary>The advance of a codepoint's glyph, or -1 when the font has none.</summary>
    private int Find(int codepoint)
    {
        if (_advances.TryGetValue(codepoint, out var advance))
        {
            return advance;
        }

        if (_tables is not { } tables || codepoint is < 0 or > 0x10FFFF)
        {
            return -1;
        }

        return _later.GetOrAdd(codepoint, static (cp, t) => t.AdvanceOf(cp), tables);
    }

    private static TrueTypeMetrics ReadTables(byte[] font, IEnumerable<int> codepoints)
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

        var (format, table) = ReadCharacterMap(font, cmap);
        var tables = new Tables(font, hmtx, metricCount, format, table);
        var advances = new Dictionary<int, ushort>();
        foreach (var cp in codepoints)
        {
            var glyph = tables.GlyphOf(cp);
            if (glyph != 0)
            {
                advances[cp] = Advance(font, hmtx, metricCount, glyph);
            }
        }

        return new TrueTypeMetrics(unitsPerEm, ascender, descender, lineGap, advances, Advance(font, hmtx, metricCount, 0), tables);
    }

    private static ushort Advance(ReadOnlySpan<byte> font, int hmtx, int metricCount, int glyph) =>
        U16(font, hmtx + (4 * Math.Min(glyph, metricCount - 1)));

    /// <summary>The Unicode subtable to look codepoints up in: format 12 (all planes) when there is one, else format 4.</summary>
    private static (int Format, int Table) ReadCharacterMap(ReadOnlySpan<byte> font, int cmap)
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
            return (12, format12);
        }

        if (format4 >= 0)
        {
            return (4, format4);
        }

        throw new InvalidDataException("The font has no Unicode character map");
    }

    /// <summary>
    /// Looks a codepoint up in a format 4 subtable: the first segment whose end is at or after it, found by
    /// halving (segments are sorted by their ends), then its delta or its glyph array.
    /// </summary>
    private static int GlyphFormat4(ReadOnlySpan<byte> font, int table, int codepoint)
    {
        if (codepoint is < 0 or >= 0xFFFF)
        {
            return 0;
        }

        var segments = U16(font, table + 6) / 2;
        var ends = table + 14;
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var rangeOffsets = deltas + (2 * segments);
        int low = 0, high = segments - 1, found = -1;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            if (U16(font, ends + (2 * middle)) >= codepoint)
            {
                found = middle;
                high = middle - 1;
            }
            else
            {
                low = middle + 1;
            }
        }

        if (found < 0)
        {
            return 0;
        }

        var start = U16(font, starts + (2 * found));
        if (codepoint < start)
        {
            return 0;
        }

        var delta = I16(font, deltas + (2 * found));
        var rangeOffsetAt = rangeOffsets + (2 * found);
        var rangeOffset = U16(font, rangeOffsetAt);
        if (rangeOffset == 0)
        {
            return (codepoint + delta) & 0xFFFF;
        }

        var g = U16(font, rangeOffsetAt + rangeOffset + (2 * (codepoint - start)));
        return g == 0 ? 0 : (g + delta) & 0xFFFF;
    }

    /// <summary>Looks a codepoint up in a format 12 subtable, whose groups are sorted by their first codepoint.</summary>
    private static int GlyphFormat12(ReadOnlySpan<byte> font, int table, int codepoint)
    {
        var groups = (int)U32(font, table + 12);
        var c = (uint)codepoint;
        int low = 0, high = groups - 1;
        while (low <= high)
        {
            var middle = low + ((high - low) / 2);
            var g = table + 16 + (12 * middle);
            if (c < U32(font, g))
            {
                high = middle - 1;
            }
            else if (c > U32(font, g + 4))
            {
                low = middle + 1;
            }
            else
            {
                return (int)(U32(font, g + 8) + (c - U32(font, g)));
            }
        }

        return 0;
    }

    /// <summary>Where in the font file the glyphs of further codepoints are looked up.</summary>
    private sealed class Tables(byte[] font, int hmtx, int metricCount, int cmapFormat, int cmapTable)
    {
        public byte[] Font { get; } = font;

        public int GlyphOf(int codepoint) =>
            cmapFormat == 12 ? GlyphFormat12(Font, cmapTable, codepoint) : GlyphFormat4(Font, cmapTable, codepoint);

        /// <summary>The advance of the codepoint's glyph, or -1 when it has none (or the file is damaged there).</summary>
        public int AdvanceOf(int codepoint)
        {
            try
            {
                var glyph = GlyphOf(codepoint);
                return glyph == 0 ? -1 : Advance(Font, hmtx, metricCount, glyph);
            }
            catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
            {
                return -1;
            }
        }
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
