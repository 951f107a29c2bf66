/*
 * PictureSizes turns this choice into a pixel width; the height stays the same.
 */
namespace Larkspire.ContentTool.Typesetting;

internal enum PageShape
{
    Square,
    Portrait,
}
