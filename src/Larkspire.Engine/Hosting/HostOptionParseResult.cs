/*
 * Carries the options read together with their errors; none means valid.
 */
namespace Larkspire.Engine.Hosting;

public sealed record HostOptionParseResult(HostOptions Options, IReadOnlyList<string> Errors)
{
    public bool IsValid => Errors.Count == 0;
}
