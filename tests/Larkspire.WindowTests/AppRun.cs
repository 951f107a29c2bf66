namespace Larkspire.WindowTests;

/// <summary>How a run of the app ended and what it printed.</summary>
internal sealed record AppRun(int ExitCode, string Output, string Errors)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}
