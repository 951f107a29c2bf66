using SkiaSharp;

namespace Larkspire.ContentTool.Typesetting;

internal static class Palette
{
    public static readonly SKColor Paper = new(0xFB, 0xF6, 0xEC);
    public static readonly SKColor Ink = new(0x2E, 0x2A, 0x33);

    /// <summary>About 85% opaque: the picture still shows through a little, the words stay crisp.</summary>
    public static readonly SKColor Panel = Paper.WithAlpha(217);

    public static readonly SKColor PanelShadow = new(0x20, 0x18, 0x10, 0x30);
}
