namespace Larkspire.Fuzz;

/// <summary>
/// One parser of outside input, fed raw bytes. <see cref="Run"/> lets only the parser's documented way of
/// refusing an input pass (named in <see cref="Refusal"/>); any other exception escapes and is a finding.
/// </summary>
public sealed record FuzzTarget(string Name, string Refusal, Action<byte[]> Run);
