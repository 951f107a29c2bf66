namespace Larkspire.Effects;

/// <summary>Which of an element's references <see cref="UIElementSpec"/> colours.</summary>
public enum UIElementType
{
    Image = 0,
    RichText = 1,
    Text = 2,
}
