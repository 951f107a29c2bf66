/*
 * Turns the book folders named on the command line into jobs and runs them into one pack folder.
 * Settings refuses a blank --out before Execute starts, so Execute can use settings.Out without a
 * null check. PackRun's result becomes the exit code.
 */
using System.ComponentModel;
using Larkspire.ContentTool.Ebw;
using Larkspire.ContentTool.Packing;
using Spectre.Console.Cli;

namespace Larkspire.ContentTool.Commands;

/// <summary>import-ebw BOOKDIR... --out PACK: makes a content pack from books in the Electric Book layout.</summary>
internal sealed class ImportEbwCommand(ToolServices services) : Command<ImportEbwCommand.Settings>
{
    internal sealed class Settings : MakingSettings
    {
        [CommandArgument(0, "<BOOKDIR>")]
        [Description("Book folders, each holding one folder per language (en/, fr/, ...) with an index.md")]
        public required string[] BookFolders { get; init; }

        [CommandOption("--out <PACK>")]
        [Description("The pack folder to write; nothing is written anywhere else")]
        public string? Out { get; init; }

        [CommandOption("--meta <FILE>")]
        [Description("The meta.yml naming the books' creators and licence (default: the book folder's own, else its collection's)")]
        public string? Meta { get; init; }

        public override Spectre.Console.ValidationResult Validate() =>
            string.IsNullOrWhiteSpace(Out)
                ? Spectre.Console.ValidationResult.Error("--out PACK is required")
                : Spectre.Console.ValidationResult.Success();
    }

    public override int Execute(CommandContext context, Settings settings, CancellationToken cancellationToken)
    {
        // Must outlive the run: the jobs hold these fonts and read their editions only when
        // planned, so the fonts are disposed after Run returns.
        using var tools = MakingTools.Open(settings, services, cacheByDefault: false);
        // A folder with en/ and fr/ editions gives two jobs. A missing folder gives one job that
        // throws when planned, so listing goes on to the next folder.
        var jobs = settings.BookFolders.SelectMany(folder => EbwImporter.Jobs(folder, settings.Meta, tools.Fonts)).ToList();
        return new PackRun(services.Console, tools.Fonts, tools.Narrator).Run(jobs, settings.Out!);
    }
}
