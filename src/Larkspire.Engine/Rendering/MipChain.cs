namespace Larkspire.Engine.Rendering;

/// <summary>The sizes of a mipmap chain as textures take it: each level half the one before, rounded down, at least 1.</summary>
public static class MipChain
{
    /// <summary>Levels from the full size down to 1x1.</summary>
    public static int FullCount(int width, int height)
    {
        var count = 1;
        while (width > 1 || height > 1)
        {
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
            count++;
        }

        return count;
    }

    /// <summary>The bytes of <paramref name="count"/> levels of RGBA pixels, one after another.</summary>
    public static long ByteSize(int width, int height, int count)
    {
        long total = 0;
        for (var level = 0; level < count; level++)
        {
            total += (long)width * height * 4;
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }

        return total;
    }
}
