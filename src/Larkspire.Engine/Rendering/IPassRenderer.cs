using Larkspire.Engine.Core;

namespace Larkspire.Engine.Rendering;

/// <summary>
/// What render passes and materials need beyond plain drawing; both the window's renderer and the headless
/// one (which records each pass so tests can check them) provide it. Global floats and textures are seen by
/// every shader that declares a uniform of that name.
/// </summary>
public interface IPassRenderer
{
    /// <summary>Whether drawing runs on the processor (software OpenGL), where full-screen passes are dear.</summary>
    bool IsSoftwareRendering { get; }

    IRenderTarget CreateRenderTarget(int width, int height, string name);

    void ReleaseRenderTarget(IRenderTarget target);

    /// <summary>Copies what this frame has drawn so far into <paramref name="target"/>, scaled to its size (nearest texel).</summary>
    void CaptureScreen(IRenderTarget target);

    /// <summary>Draws all of <paramref name="source"/> over all of <paramref name="destination"/> through the material.</summary>
    void Blit(ITexture source, IRenderTarget destination, Material material);

    /// <summary>A texture (or, without one, a plain rectangle) through a material, tinted like any drawing.</summary>
    void DrawWithMaterial(Material material, ITexture? texture, RectF source, RectF destination, Color tint, float cornerRadius = 0);

    void SetGlobalFloat(string name, float value);

    void SetGlobalTexture(string name, ITexture? texture);

    ITexture? GetGlobalTexture(string name);
}
