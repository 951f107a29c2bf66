/*
 * Turns a source path into a pack by finding its book folders and shared art, opening the font and
 * narration tools, and handing one job per book to PackRun. Library sounds and profile pictures go
 * in beside the books as extra files. PackRun's result becomes the command's exit code.
 */
using Larkspire.ContentPack;
using System.ComponentModel;
using Larkspire.ContentTool.Packing;
using Larkspire.ContentTool.Sources;
using Spectre.Console.Cli;

namespace Larkspire.ContentTool.Commands;

/// <summary>build SOURCE OUT: makes a content pack from book sources.</summary>
internal sealed class BuildCommand(ToolServices services) : Command<BuildCommand.Settings>
{
    internal sealed class Settings : MakingSettings
    {
        [CommandArgument(0, "<SOURCE>")]
        [Description("A content root (books/ and art/), its books/ folder, or one book folder")]
        public required string Source { get; init; }

        [CommandArgument(1, "<OUT>")]
        [Description("The pack folder to write")]
        public required string Out { get; init; }
    }

    public override int Execute(CommandContext context, Settings settings, CancellationToken cancellationToken)
    {
        var (folders, sharedArt) = SourceLocator.Locate(settings.Source);
        // Stays open until Run has returned, as the run uses its fonts and narrator.
        using var tools = MakingTools.Open(settings, services, cacheByDefault: true);
        var reader = new BookSourceReader(new ArtLibrary(sharedArt));
        // Each job only holds a delegate, so a book is not read until that delegate is called. The
        // jobs share one reader and its art library.
        var jobs = folders.Select(folder => new BookJob(Path.GetFileName(folder), () => reader.Read(folder))).ToList();
        return new PackRun(services.Console, tools.Fonts, tools.Narrator).Run(jobs, settings.Out, withRepository: true, [.. LibrarySounds(settings.Source), .. ProfilePictures.Make(settings.Source)]);
    }

    /// <summary>The sounds in a content root's <c>sounds/</c> folder, each under the key <c>audio/NAME</c>.</summary>
    internal static IReadOnlyList<PackFile> LibrarySounds(string source)
    {
        var folder = Path.Combine(source, "sounds");
        // A source without sounds, such as a single book folder, adds nothing and is no error.
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return
        [
            .. Directory.EnumerateFiles(folder, "*.ogg")
                .Order(StringComparer.Ordinal)
                .Select(path =>
                {
                    var name = Path.GetFileNameWithoutExtension(path);
                    // For example, sounds/rain.ogg gets the key audio/rain and the pack path
                    // audio/rain.ogg, with its bytes loaded here.
                    return new PackFile($"audio/{name}", PackKinds.Audio, $"audio/{name}.ogg", File.ReadAllBytes(path));
                }),
        ];
    }
}
