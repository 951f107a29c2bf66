namespace Larkspire.Engine.Rendering;

/// <summary>A picture uploaded to the graphics device.</summary>
public interface ITexture
{
    int Width { get; }

    int Height { get; }
}
