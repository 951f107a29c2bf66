using Larkspire.Engine.Rendering;
using Raylib_cs;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>A texture living on the GPU.</summary>
public sealed class RaylibTexture(Texture2D handle, string debugName) : ITexture
{
    public Texture2D Handle { get; internal set; } = handle;

    public int Width => Handle.Width;

    public int Height => Handle.Height;

    public string DebugName { get; } = debugName;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Every pixel was fully opaque when it was made; a destroyed texture covers nothing.</summary>
    public bool IsOpaque { get => field && !IsDestroyed; internal init; }

    public override string ToString() => $"{DebugName} ({Width}x{Height})";
}
