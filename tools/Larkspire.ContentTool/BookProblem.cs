namespace Larkspire.ContentTool;

/// <summary>
/// A fault in one book's input. It stops that book only; the message names the file and, where known, the line.
/// </summary>
internal sealed class BookProblem : Exception
{
    public BookProblem(string file, int? line, string message)
        : base(Format(file, line, message))
    {
        File = file;
        Line = line;
    }

    public BookProblem(string file, string message)
        : this(file, null, message)
    {
    }

    public string File { get; }

    public int? Line { get; }

    private static string Format(string file, int? line, string message) =>
        line is { } l ? $"{file}:{l}: {message}" : $"{file}: {message}";
}
