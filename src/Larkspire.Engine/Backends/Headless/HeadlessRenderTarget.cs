/*
 * Carries a render target's size and name without pixels; the renderer sets Released, so that a
 * repeated release is not counted twice.
 */
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Backends.Headless;

public sealed class HeadlessRenderTarget(int width, int height, string name) : IRenderTarget
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public string Name { get; } = name;

    public bool Released { get; internal set; }

    public override string ToString() => Name;
}
