namespace Larkspire.Engine.Assets;

/// <summary>
/// Pixel arrays of pictures no longer held, kept for the next picture of the same size: the pages of a book
/// mostly share one size, and a fresh array of megabytes for every decode sets off full garbage collections
/// that stall frames while the reader turns pages. At most <see cref="KBudgetBytes"/> wait here, the oldest
/// going first. Any thread.
/// </summary>
internal static class PixelBuffers
{
    public const long KBudgetBytes = 64L * 1024 * 1024;

    private static readonly LinkedList<byte[]> Free = [];
    private static long _freeBytes;

    /// <summary>An array of exactly <paramref name="length"/> bytes, whatever they hold: the caller overwrites them all.</summary>
    public static byte[] Rent(long length)
    {
        lock (Free)
        {
            for (var node = Free.Last; node is not null; node = node.Previous)
            {
                if (node.Value.LongLength == length)
                {
                    Free.Remove(node);
                    _freeBytes -= length;
                    return node.Value;
                }
            }
        }

        return new byte[length];
    }

    public static void Return(byte[] buffer)
    {
        lock (Free)
        {
            Free.AddLast(buffer);
            _freeBytes += buffer.LongLength;
            while (_freeBytes > KBudgetBytes && Free.First is { } oldest)
            {
                Free.RemoveFirst();
                _freeBytes -= oldest.Value.LongLength;
            }
        }
    }
}
