/*
 * Publishes pack folders in two passes, so that one bad pack stops them all. The first pass
 * validates every pack and prints its problems; only if none has any does PackPublisher write to
 * the output folder. The exit code is 0 after publishing and BookFailed when a pack is invalid.
 */
using System.ComponentModel;
using Larkspire.ContentTool.Publishing;
using Larkspire.ContentTool.Validation;
using Spectre.Console.Cli;

namespace Larkspire.ContentTool.Commands;

/// <summary>publish PACKS... --out DIR: the archives and content index for a web server to offer the packs.</summary>
internal sealed class PublishCommand(ToolServices services) : Command<PublishCommand.Settings>
{
    internal sealed class Settings : CommandSettings
    {
        [CommandArgument(0, "<PACKS>")]
        [Description("The pack folders to publish")]
        public required string[] Packs { get; init; }

        [CommandOption("--out <DIR>")]
        [Description("The folder to write the archives and index.json into")]
        public string? Out { get; init; }

        [CommandOption("--optional <NAME>")]
        [Description("A pack the app may go without (it is not fetched at start); may be given more than once")]
        public string[] Optional { get; init; } = [];
    }

    public override int Execute(CommandContext context, Settings settings, CancellationToken cancellationToken)
    {
        if (string.IsNullOrWhiteSpace(settings.Out))
        {
            // Thrown rather than returned, so the handler in ContentToolApp prints the message and
            // the exit code is ToolFailed, not BookFailed.
            throw new ToolException("publish needs --out DIR, the folder to write the archives and the index into");
        }

        var output = services.Console.Profile.Out.Writer;
        var invalid = 0;
        // The loop goes on past an invalid pack, so one run shows the problems of all the packs.
        foreach (var pack in settings.Packs)
        {
            var problems = PackValidator.Validate(pack);
            foreach (var problem in problems)
            {
                output.WriteLine($"error: {problem}");
            }

            if (problems.Count > 0)
            {
                output.WriteLine($"{pack}: {problems.Count} problem{(problems.Count == 1 ? "" : "s")}; it is not published");
                // Counts packs, not problems: two packs with three problems each make 2.
                invalid++;
            }
        }

        if (invalid > 0)
        {
            output.WriteLine("Nothing was published: every pack must be valid first");
            return ContentToolApp.BookFailed;
        }

        // The set compares names ordinally, so "Extra" and "extra" are different packs, and a name
        // given twice counts once.
        var published = PackPublisher.Publish(settings.Packs, settings.Out, new HashSet<string>(settings.Optional, StringComparer.Ordinal));
        foreach (var pack in published)
        {
            output.WriteLine($"{pack.File}: {pack.Size} bytes, {pack.UnpackedSize} unpacked{(pack.Required ? "" : ", optional")}");
        }

        output.WriteLine($"Wrote {Path.Combine(settings.Out, PackPublisher.KIndexFileName)}; serve the folder as it is and set the app's contentIndex to the index's address");
        return 0;
    }
}
