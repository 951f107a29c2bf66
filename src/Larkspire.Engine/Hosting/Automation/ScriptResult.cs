namespace Larkspire.Engine.Hosting.Automation;

/// <summary>How a script ended: every step passed, or the line that failed and why.</summary>
public sealed record ScriptResult(bool Passed, int LineNumber, string LineText, string Message)
{
    public static ScriptResult Success { get; } = new(true, 0, "", "");

    public static ScriptResult Failure(int lineNumber, string lineText, string message) => new(false, lineNumber, lineText, message);

    public override string ToString() =>
        Passed ? "Every step passed" : $"Line {LineNumber} failed: {LineText}\n  {Message}";
}
