using Larkspire.Engine.Core;

namespace Larkspire.Engine.Rendering;

/// <summary>A picture ready to draw: a texture and the part of it that is the picture.</summary>
public sealed class Sprite(ITexture texture, RectF source, string name)
{
    public Sprite(ITexture texture, string name)
        : this(texture, new RectF(0, 0, texture.Width, texture.Height), name)
    {
    }

    public ITexture Texture { get; } = texture;

    public RectF Source { get; } = source;

    public string Name { get; } = name;

    public float Width => Source.Width;

    public float Height => Source.Height;

    public float Aspect => Source.Height <= 0 ? 1f : Source.Width / Source.Height;
}
