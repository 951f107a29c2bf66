namespace Larkspire.Engine.Rendering;

/// <summary>A picture uploaded to the graphics device.</summary>
public interface ITexture
{
    int Width { get; }

    int Height { get; }

    /// <summary>Every pixel is fully opaque, so whatever it is drawn over untinted is hidden.</summary>
    bool IsOpaque => false;
}
