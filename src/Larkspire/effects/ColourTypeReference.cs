using Larkspire.Engine.Core;

namespace Larkspire.Effects;

/// <summary>A shared colour asset: one named theme colour that several screens refer to.</summary>
public sealed class ColourTypeReference(string name, Color colour)
{
    public string name = name;
    public Color colour = colour;
}
