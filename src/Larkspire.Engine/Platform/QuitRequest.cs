namespace Larkspire.Engine.Platform;

/// <summary>The app's wish to end, which the host listens to and acts on after the current frame.</summary>
public sealed class QuitRequest
{
    public event Action<int>? Requested;

    public bool IsRequested { get; private set; }

    public int ExitCode { get; private set; }

    public void Request(int exitCode = 0)
    {
        if (IsRequested)
        {
            return;
        }

        IsRequested = true;
        ExitCode = exitCode;
        Requested?.Invoke(exitCode);
    }
}
