namespace Larkspire.ContentPack;

public enum PackProblemSeverity
{
    /// <summary>The record or entry cannot be used and is left out.</summary>
    Error,

    /// <summary>The record loads, but probably not as its author meant.</summary>
    Warning,
}

/// <summary>One thing wrong with a pack, a catalogue entry or a book record, said for the person who made it.</summary>
public readonly record struct PackProblem(PackProblemSeverity Severity, string Message)
{
    public static PackProblem Error(string message) => new(PackProblemSeverity.Error, message);

    public static PackProblem Warning(string message) => new(PackProblemSeverity.Warning, message);

    public override string ToString() => $"{Severity}: {Message}";
}
