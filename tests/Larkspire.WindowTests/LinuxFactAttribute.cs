namespace Larkspire.WindowTests;

/// <summary>A test of how the app behaves on a Linux desktop (X11); skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "This checks the app on a Linux desktop";
        }
    }
}
