/*
 * Center lets a panel narrow to its words; Left keeps the full width.
 */
namespace Larkspire.ContentTool.Typesetting;

internal enum TextAlignment
{
    Center,
    Left,
}
