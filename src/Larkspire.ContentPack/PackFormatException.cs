namespace Larkspire.ContentPack;

/// <summary>Raised by the writer when asked to write something a reader would refuse.</summary>
public sealed class PackFormatException : Exception
{
    public PackFormatException(string message)
        : base(message)
    {
    }

    public PackFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public PackFormatException()
    {
    }
}
