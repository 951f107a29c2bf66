namespace Larkspire.WindowTests;

/// <summary>A test that opens a window; skipped, with a note saying how to run it, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.IsAvailable)
        {
            Skip = Display.KSkipReason;
        }
    }
}
