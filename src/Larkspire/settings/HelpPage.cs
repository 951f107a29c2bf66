namespace Larkspire.Settings;

/// <summary>The help page that ships with the app, beside its other assets.</summary>
public static class HelpPage
{
    public static string LocalPath => Path.Combine(AppContext.BaseDirectory, "assets", "help", "index.html");
}
