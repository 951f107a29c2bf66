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
        using var tools = MakingTools.Open(settings, services, cacheByDefault: true);
        var reader = new BookSourceReader(new ArtLibrary(sharedArt));
        var jobs = folders.Select(folder => new BookJob(Path.GetFileName(folder), () => reader.Read(folder))).ToList();
        return new PackRun(services.Console, tools.Fonts, tools.Narrator).Run(jobs, settings.Out, withRepository: true);
    }
}
