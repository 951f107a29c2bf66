/*
 * Holds an immutable eight-bit RGBA colour and converts it to and from hex text and HSV.
 * Operations return new values; those that work in 0..1 floats come back through ToByte, whereas
 * Lerp rounds for itself and Multiply stays in integers.
 */
using System.Globalization;

namespace Larkspire.Engine.Core;

/// <summary>
/// Alpha is opaque when left out, but default(Color) bypasses the constructor and equals Clear.
/// </summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public float Alpha => A / 255f;

    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    public Color MultiplyAlpha(float factor) => this with { A = ToByte(A / 255f * factor) };

    /// <summary>
    /// The products are ints and at most 255 * 255, so the casts cannot overflow. Division
    /// truncates: 200 times 128 gives 25600 / 255 = 100.
    /// </summary>
    public Color Multiply(Color other) =>
        new((byte)(R * other.R / 255), (byte)(G * other.G / 255), (byte)(B * other.B / 255), (byte)(A * other.A / 255));

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(
            (byte)MathF.Round(a.R + ((b.R - a.R) * t)),
            (byte)MathF.Round(a.G + ((b.G - a.G) * t)),
            (byte)MathF.Round(a.B + ((b.B - a.B) * t)),
            (byte)MathF.Round(a.A + ((b.A - a.A) * t)));
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (also without the "#").</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // A failed parse leaves White in the out parameter.
        color = White;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var hex = text[0] == '#' ? text.AsSpan(1) : text.AsSpan();
        // The length test comes first because TryParse would also accept shorter digits such as
        // "FFF".
        if ((hex.Length != 6 && hex.Length != 8) ||
            !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        // The byte casts drop the higher bits: "336699" gives 0x33, 0x66 and 0x99 with opaque
        // alpha. With eight digits, red moves up to bit 24 and alpha takes the lowest byte.
        color = hex.Length == 6
            ? new Color((byte)(value >> 16), (byte)(value >> 8), (byte)value)
            : new Color((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    public static Color FromHex(string text) =>
        TryParseHtml(text, out var c) ? c : throw new FormatException($"Not an HTML colour: {text}");

    public string ToHex(bool withAlpha) =>
        withAlpha ? $"{R:X2}{G:X2}{B:X2}{A:X2}" : $"{R:X2}{G:X2}{B:X2}";

    /// <summary>Hue in 0..1 (red at 0), saturation and value in 0..1; alpha is not part of it.</summary>
    public (float H, float S, float V) ToHsv()
    {
        var r = R / 255f;
        var g = G / 255f;
        var b = B / 255f;
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var delta = max - min;
        var s = max <= 0 ? 0 : delta / max;
        // Greys have no hue; returning 0 here also avoids dividing by a zero delta.
        if (delta <= 0)
        {
            return (0, s, max);
        }

        float h;
        if (max == r)
        {
            h = (g - b) / delta;
        }
        else if (max == g)
        {
            h = 2 + ((b - r) / delta);
        }
        else
        {
            h = 4 + ((r - g) / delta);
        }

        // Hue was counted in sixths of the circle. Reds leaning to blue come out negative and
        // wrap: (255, 0, 128) gives about -0.084, so 0.916.
        h /= 6;
        return (h < 0 ? h + 1 : h, s, max);
    }

    /// <summary>The colour of a hue (wrapping round 0..1), saturation and value (each clamped to 0..1).</summary>
    public static Color FromHsv(float h, float s, float v, float alpha = 1f)
    {
        h -= MathF.Floor(h);
        s = Math.Clamp(s, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f);
        var sector = h * 6;
        // A tiny negative hue can round to exactly 1 after wrapping, making the sector 6; the cap
        // keeps it in the last sector, where f = 1 yields red.
        var i = Math.Min(5, (int)MathF.Floor(sector));
        var f = sector - i;
        // Here p is the lowest channel, q falls and t rises across the sector. Hue 0.25 at full
        // saturation and value gives i = 1, f = 0.5, q = 0.5, so (128, 255, 0).
        var p = v * (1 - s);
        var q = v * (1 - (s * f));
        var t = v * (1 - (s * (1 - f)));
        var (r, g, b) = i switch
        {
            0 => (v, t, p),
            1 => (q, v, p),
            2 => (p, v, t),
            3 => (p, q, v),
            4 => (t, p, v),
            _ => (v, p, q),
        };
        return new Color(ToByte(r), ToByte(g), ToByte(b), ToByte(alpha));
    }

    /// <summary>
    /// Clamping first keeps the cast in range; halves round to even, so 0.5 becomes 127.5 and then
    /// 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
