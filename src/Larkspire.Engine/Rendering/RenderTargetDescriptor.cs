namespace Larkspire.Engine.Rendering;

/// <summary>The size of the picture a pass works on, in pixels.</summary>
public readonly record struct RenderTargetDescriptor(int Width, int Height);
