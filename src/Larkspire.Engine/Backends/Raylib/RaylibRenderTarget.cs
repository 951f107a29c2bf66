/*
 * Wraps a Raylib render texture for the engine's passes: its size comes from the colour texture,
 * and the renderer sets Released on unloading so a second release does nothing.
 */
using Larkspire.Engine.Rendering;
using Raylib_cs;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>A render texture on the GPU, filtered bilinearly.</summary>
public sealed class RaylibRenderTarget(RenderTexture2D handle, string name) : IRenderTarget
{
    public RenderTexture2D Handle { get; } = handle;

    public int Width => Handle.Texture.Width;

    public int Height => Handle.Texture.Height;

    public string Name { get; } = name;

    public bool Released { get; internal set; }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
