namespace Larkspire.ContentPack;

/// <summary>
/// How large a card picture is: as tall as the largest library card in a 1920x1080 window (325 px) and a few
/// pixels more. The content tool makes card pictures this tall; the app decodes a cover it shows on a card no
/// larger on a side.
/// </summary>
public static class PackCardPictures
{
    public const int Height = 328;
}
