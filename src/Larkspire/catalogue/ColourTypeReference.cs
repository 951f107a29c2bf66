using Larkspire.Engine.Core;

namespace Larkspire.Catalogue;

/// <summary>A shared colour, used by several screens for their active and inactive states.</summary>
public sealed class ColourTypeReference
{
    public Color colour;
}
