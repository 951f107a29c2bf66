using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Backends.Headless;

/// <summary>A texture that exists only as its size (and a name for leak reports).</summary>
public sealed class HeadlessTexture(int width, int height, string debugName) : ITexture
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public string DebugName { get; } = debugName;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Every pixel was fully opaque when it was made; a destroyed texture covers nothing.</summary>
    public bool IsOpaque { get => field && !IsDestroyed; internal init; }

    public override string ToString() => $"{DebugName} ({Width}x{Height})";
}
