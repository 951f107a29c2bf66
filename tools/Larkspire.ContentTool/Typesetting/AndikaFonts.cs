/*
 * Loads four typefaces and hands them out by emphasis. The Emphasis flags double as array
 * positions: None is 0, Italic 1, Bold 2 and both together 3. Load either fills all four slots or
 * throws, so an instance has no gaps. The instance owns the faces and shares them with callers,
 * who must not dispose them or use them after Dispose.
 */
using SkiaSharp;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>The Andika faces every page is typeset in, loaded once from the font folder.</summary>
internal sealed class AndikaFonts : IDisposable
{
    private readonly SKTypeface[] _faces;

    private AndikaFonts(SKTypeface[] faces)
    {
        _faces = faces;
    }

    public SKTypeface Regular => Face(Emphasis.None);

    public SKTypeface Bold => Face(Emphasis.Bold);

    public SKTypeface Italic => Face(Emphasis.Italic);

    public SKTypeface BoldItalic => Face(Emphasis.Bold | Emphasis.Italic);

    public static AndikaFonts Load(string fontDirectory)
    {
        var faces = new SKTypeface[4];
        try
        {
            faces[(int)Emphasis.None] = LoadFace(fontDirectory, "Andika-Regular.ttf");
            faces[(int)Emphasis.Bold] = LoadFace(fontDirectory, "Andika-Bold.ttf");
            faces[(int)Emphasis.Italic] = LoadFace(fontDirectory, "Andika-Italic.ttf");
            faces[(int)(Emphasis.Bold | Emphasis.Italic)] = LoadFace(fontDirectory, "Andika-BoldItalic.ttf");
        }
        catch (ToolException)
        {
            // If a later file fails, the faces already loaded are released here. Slots not yet
            // reached are still null, hence the null check.
            foreach (var face in faces)
            {
                face?.Dispose();
            }

            throw;
        }

        return new AndikaFonts(faces);
    }

    public SKTypeface Face(Emphasis emphasis) => _faces[(int)emphasis];

    public void Dispose()
    {
        foreach (var face in _faces)
        {
            face.Dispose();
        }
    }

    private static SKTypeface LoadFace(string fontDirectory, string fileName)
    {
        var path = Path.Combine(fontDirectory, fileName);
        if (!File.Exists(path))
        {
            throw new ToolException($"{path}: font file not found (pass --fonts with the folder holding {fileName})");
        }

        // FromFile signals an unreadable file with null, which becomes a ToolException so that
        // Load's cleanup runs.
        return SKTypeface.FromFile(path)
            ?? throw new ToolException($"{path}: not a font file that can be read");
    }
}
