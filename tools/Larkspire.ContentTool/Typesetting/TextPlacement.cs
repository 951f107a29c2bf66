namespace Larkspire.ContentTool.Typesetting;

internal enum TextPlacement
{
    Auto,
    Top,
    Bottom,
    Left,
    Right,
    Center,
}
