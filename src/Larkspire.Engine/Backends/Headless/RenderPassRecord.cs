namespace Larkspire.Engine.Backends.Headless;

public enum RenderPassKind
{
    Capture,
    Blit,
}

/// <summary>
/// One pass step of a headless frame: what was read, what was written, through which shader, with the
/// material's floats and the global floats as they stood at that moment.
/// </summary>
public sealed record RenderPassRecord(
    RenderPassKind Kind,
    string Source,
    string Destination,
    string? Shader,
    IReadOnlyDictionary<string, float> Floats);
