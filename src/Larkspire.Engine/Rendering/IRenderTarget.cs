namespace Larkspire.Engine.Rendering;

/// <summary>A texture that passes draw into; made and released through <see cref="IPassRenderer"/>.</summary>
public interface IRenderTarget : ITexture
{
    string Name { get; }
}
