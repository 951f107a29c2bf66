using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.UI;

/// <summary>A stretch of text in one style. Null colour and size mean the label's own.</summary>
public readonly record struct TextRun(string Text, bool Bold = false, bool Italic = false, Color? Color = null, float? Size = null)
{
    /// <summary>The typeface for this run on top of a label's base style.</summary>
    public FontStyle StyleOver(FontStyle baseStyle)
    {
        var bold = Bold || baseStyle is FontStyle.Bold or FontStyle.BoldItalic;
        var italic = Italic || baseStyle is FontStyle.Italic or FontStyle.BoldItalic;
        return (bold, italic) switch
        {
            (true, true) => FontStyle.BoldItalic,
            (true, false) => FontStyle.Bold,
            (false, true) => FontStyle.Italic,
            _ => FontStyle.Regular,
        };
    }
}
