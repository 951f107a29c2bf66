using SkiaSharp;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>The Andika faces every page is typeset in, loaded once from the font folder.</summary>
internal sealed class AndikaFonts : IDisposable
{
    private AndikaFonts(SKTypeface regular, SKTypeface bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public SKTypeface Regular { get; }

    public SKTypeface Bold { get; }

    public static AndikaFonts Load(string fontDirectory)
    {
        var regular = LoadFace(fontDirectory, "Andika-Regular.ttf");
        var bold = LoadFace(fontDirectory, "Andika-Bold.ttf");
        return new AndikaFonts(regular, bold);
    }

    public SKTypeface Face(bool bold) => bold ? Bold : Regular;

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }

    private static SKTypeface LoadFace(string fontDirectory, string fileName)
    {
        var path = Path.Combine(fontDirectory, fileName);
        if (!File.Exists(path))
        {
            throw new ToolException($"{path}: font file not found (pass --fonts with the folder holding {fileName})");
        }

        return SKTypeface.FromFile(path)
            ?? throw new ToolException($"{path}: not a font file that can be read");
    }
}
