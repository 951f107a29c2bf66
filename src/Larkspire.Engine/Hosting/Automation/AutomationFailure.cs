namespace Larkspire.Engine.Hosting.Automation;

/// <summary>A step found the app not as it expected; the message says what it saw.</summary>
public sealed class AutomationFailure(string message) : Exception(message);
