/*
 * Loads the fonts and sets up narration for a command that makes books, reporting the narration
 * choice in one line of output. Open is the way in, as the constructor is private, and the caller
 * disposes the result, which releases the fonts.
 */
using Larkspire.ContentTool.Narration;
using Larkspire.ContentTool.Typesetting;
using Spectre.Console;

namespace Larkspire.ContentTool.Commands;

/// <summary>The fonts and the narrator a making command works with, found from its options.</summary>
internal sealed class MakingTools : IDisposable
{
    private MakingTools(AndikaFonts fonts, Narrator? narrator)
    {
        Fonts = fonts;
        Narrator = narrator;
    }

    public AndikaFonts Fonts { get; }

    /// <summary>
    /// Null only under --no-narration; when no voice is found there is still a Narrator, holding
    /// the empty voices and no cache folder.
    /// </summary>
    public Narrator? Narrator { get; }

    /// <param name="cacheByDefault">
    /// False for the importer, which writes nothing outside its pack unless a cache folder is named.
    /// </param>
    public static MakingTools Open(MakingSettings settings, ToolServices services, bool cacheByDefault)
    {
        var console = services.Console;
        var root = RepositoryRoot.Find();
        // --fonts wins, then assets/fonts under the repository root; outside a repository, the
        // fonts folder beside the program is used.
        var fontFolder = settings.Fonts
            ?? (root is null ? Path.Combine(AppContext.BaseDirectory, "fonts") : Path.Combine(root, "assets", "fonts"));
        var fonts = AndikaFonts.Load(fontFolder);
        var output = console.Profile.Out.Writer;
        if (settings.NoNarration)
        {
            output.WriteLine("Narration: off (--no-narration)");
            return new MakingTools(fonts, null);
        }

        // Detection comes after the --no-narration check, so that option also skips the search for
        // synthesizers.
        var voices = services.DetectVoices();
        if (!voices.Any)
        {
            output.WriteLine($"Narration: {voices.Description}; books are built without narration (HasAudioBook false)");
            return new MakingTools(fonts, new Narrator(voices, null));
        }

        // A named folder is used whatever cacheByDefault says. Without one, the importer's false
        // gives null even inside a repository.
        var cache = settings.Cache ?? (root is null || !cacheByDefault ? null : Path.Combine(root, ".content-cache"));
        output.WriteLine($"Narration: {voices.Description}" + (cache is null ? "; no cache folder" : $"; clips cached in {cache}"));
        return new MakingTools(fonts, new Narrator(voices, cache));
    }

    public void Dispose() => Fonts.Dispose();
}
