namespace Larkspire.Engine.Rendering;

/// <summary>
/// A fragment program in GLSL 330, compiled by the backend the first time it draws with it. The inputs it
/// gets are the usual ones (<c>fragTexCoord</c>, <c>fragColor</c>, <c>texture0</c>) plus the uniforms named
/// by the materials that use it, the global floats and textures, and <c>_Rect</c>: the drawn rectangle as
/// (left, top, width, height) in framebuffer pixels with y growing downwards, and <c>_TargetHeight</c>, the height of
/// what is drawn into, so a program can place a fragment inside the rectangle from <c>gl_FragCoord</c>.
/// </summary>
public sealed class Shader(string name, string fragmentSource)
{
    public string Name { get; } = name;

    public string FragmentSource { get; } = fragmentSource;

    public override string ToString() => Name;
}
