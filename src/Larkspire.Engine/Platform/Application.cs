using Larkspire.Engine.Core;

namespace Larkspire.Engine.Platform;

/// <summary>What app code asks of the running application as a whole.</summary>
public static class Application
{
    /// <summary>Asks the current world's host to end the app after this frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        if (World.CurrentOrNull?.Services.GetOrNull<QuitRequest>() is { } request)
        {
            request.Request(exitCode);
        }
        else
        {
            Log.Warning("Quit was asked for, but no host is listening");
        }
    }
}
