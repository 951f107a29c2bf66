/*
 * Tests alpha a whole vector of pixels at a time, then singly, stopping at the first pixel below
 * 255.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Larkspire.Engine.Rendering;

/// <summary>Whether a picture covers everything under it: every pixel of its first level fully opaque.</summary>
public static class OpaquePixels
{
    public static bool All(ReadOnlySpan<byte> rgba, int width, int height)
    {
        // Computed as long because the product can overflow int; the length check bounds it before
        // the cast.
        var length = (long)width * height * 4;
        if (width <= 0 || height <= 0 || rgba.Length < length)
        {
            return false;
        }

        var pixels = MemoryMarshal.Cast<byte, uint>(rgba[..(int)length]);
        // Alpha is each pixel's fourth byte, so its place in the uint follows byte order.
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        var all = new Vector<uint>(alpha);
        var vectors = MemoryMarshal.Cast<uint, Vector<uint>>(pixels);
        foreach (var v in vectors)
        {
            if ((v & all) != all)
            {
                return false;
            }
        }

        // The cast drops a partial vector: with 10 pixels, 8 per vector, this checks 8 and 9.
        for (var i = vectors.Length * Vector<uint>.Count; i < pixels.Length; i++)
        {
            if ((pixels[i] & alpha) != alpha)
            {
                return false;
            }
        }

        return true;
    }
}
