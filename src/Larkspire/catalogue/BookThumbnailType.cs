/*
 * Thumbnail shapes; BookDataFactory parses them by exact member name.
 */
namespace Larkspire.Catalogue;

public enum BookThumbnailType
{
    Square = 0,
    Portrait = 1,
}
