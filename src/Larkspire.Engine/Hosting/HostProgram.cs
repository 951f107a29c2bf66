using Larkspire.Engine.Core;

namespace Larkspire.Engine.Hosting;

/// <summary>
/// The app's entry point in one call: reads the command line, opens the chosen host, lets the app set it up
/// and runs it. Exit codes: 0 done (every script step passed), 1 a script step failed or the app failed to
/// start, 2 a bad command line or an unreadable script, 3 no display for the window.
/// </summary>
public static class HostProgram
{
    public const int KExitFailed = 1;
    public const int KExitUsage = 2;
    public const int KExitNoDisplay = 3;

    public static int Run(IReadOnlyList<string> args, HostSettings settings, IReadOnlyList<AppOption> appOptions, Action<Host> configure)
    {
        var parsed = HostOptionParser.Parse(args, appOptions);
        if (!parsed.IsValid)
        {
            foreach (var error in parsed.Errors)
            {
                Console.Error.WriteLine(error);
            }

            Console.Error.Write(HostOptionParser.Usage(appOptions));
            return KExitUsage;
        }

        if (parsed.Options.ShowHelp)
        {
            Console.Out.Write(HostOptionParser.Usage(appOptions));
            return 0;
        }

        StartupProfile.Begin(settings.DataFolder, parsed.Options.Headless);
        using Host? host = parsed.Options.Headless ? new HeadlessHost(settings, parsed.Options) : RaylibHost.Open(settings, parsed.Options);
        if (host is null)
        {
            return KExitNoDisplay;
        }

        try
        {
            configure(host);
        }
        catch (Exception e)
        {
            Log.Error($"Setting up the app failed: {e}");
            return KExitFailed;
        }

        return host.Run();
    }
}
