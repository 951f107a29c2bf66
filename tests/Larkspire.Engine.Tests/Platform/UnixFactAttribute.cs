namespace Larkspire.Engine.Tests.Platform;

/// <summary>A test of a Unix desktop program, skipped on Windows.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "needs a Unix shell and Unix file modes";
        }
    }
}
