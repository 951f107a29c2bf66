namespace Larkspire.ContentTool;

/// <summary>A problem that stops the whole run (as opposed to one book), told to the user in one line.</summary>
internal sealed class ToolException(string message) : Exception(message);
