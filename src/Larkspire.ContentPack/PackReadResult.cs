namespace Larkspire.ContentPack;

/// <summary>What reading a pack file gave: the value when it can be used, and every problem found on the way.</summary>
public sealed class PackReadResult<T>
    where T : class
{
    internal PackReadResult(T? value, IReadOnlyList<PackProblem> problems)
    {
        Value = value;
        Problems = problems;
    }

    /// <summary>The value, or null when an error made it unusable.</summary>
    public T? Value { get; }

    public IReadOnlyList<PackProblem> Problems { get; }

    public IEnumerable<PackProblem> Errors => Problems.Where(p => p.Severity == PackProblemSeverity.Error);

    public IEnumerable<PackProblem> Warnings => Problems.Where(p => p.Severity == PackProblemSeverity.Warning);

    /// <summary>The errors joined into one line, for a log message.</summary>
    public string ErrorText => string.Join("; ", Errors.Select(e => e.Message));
}
