using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;

namespace Larkspire.Effects;

/// <summary>One interface element to colour with theme colours, flat or (for an image) as a two-colour gradient.</summary>
public sealed class UIElementSpec
{
    public UIElementType uiElementType;
    public Label? text;
    public Label? richText;
    public Image? image;
    public ColourTypeReference? primaryColourTypeReference;
    public ColourTypeReference? secondaryColourTypeReference;
    public bool isGradient;

    /// <summary>The first colour's alpha with the second's red, green and blue.</summary>
    public static Color ChangeRGB(Color element, Color colour) => new(colour.R, colour.G, colour.B, element.A);

    /// <summary>
    /// Colours the element the type selects: a gradient image gets its own copy of its material with "_Color"
    /// and "_Color2" set, so other images that shared the material keep their look; anything else takes the
    /// primary colour and keeps its own alpha. A type outside the three, a missing element or a missing colour
    /// leaves it as it is.
    /// </summary>
    public void ApplyColour()
    {
        Graphic? element = uiElementType switch
        {
            UIElementType.Text => text,
            UIElementType.RichText => richText,
            UIElementType.Image => image,
            _ => null,
        };
        if (element is null || primaryColourTypeReference is null)
        {
            return;
        }

        if (element is Image picture && isGradient)
        {
            var material = new Material(picture.Material ?? new Material(BuiltInShaders.Gradient));
            material.SetColor("_Color", primaryColourTypeReference.colour);
            material.SetColor("_Color2", (secondaryColourTypeReference ?? primaryColourTypeReference).colour);
            picture.Material = material;
            return;
        }

        element.Color = ChangeRGB(element.Color, primaryColourTypeReference.colour);
    }
}
