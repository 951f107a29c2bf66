namespace Larkspire.Engine.UI;

public enum ImageType
{
    /// <summary>The whole picture (or colour) fills the rectangle.</summary>
    Simple,

    /// <summary>Only <see cref="Image.FillAmount"/> of it shows, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
