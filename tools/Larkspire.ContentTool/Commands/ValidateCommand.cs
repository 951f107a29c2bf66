/*
 * Checks one pack and prints its warnings, then its errors, then a summary line. An interactive
 * console shows a progress bar during the check; otherwise the same validator runs without
 * callbacks. Only problems decide the exit code, so a pack with nothing but warnings is still
 * valid and returns 0.
 */
using System.ComponentModel;
using Larkspire.ContentTool.Validation;
using Spectre.Console;
using Spectre.Console.Cli;

namespace Larkspire.ContentTool.Commands;

/// <summary>validate PACK: checks a content pack and prints one line per problem.</summary>
internal sealed class ValidateCommand(ToolServices services) : Command<ValidateCommand.Settings>
{
    internal sealed class Settings : CommandSettings
    {
        [CommandArgument(0, "<PACK>")]
        [Description("The pack folder to check")]
        public required string Pack { get; init; }
    }

    public override int Execute(CommandContext context, Settings settings, CancellationToken cancellationToken)
    {
        var console = services.Console;
        IReadOnlyList<string> problems = [];
        var warnings = new List<string>();
        if (console.Profile.Capabilities.Interactive)
        {
            // Start returns only when the callback has finished, so problems and warnings are
            // complete before they are printed below the bar.
            console.Progress().Start(progress =>
            {
                var task = progress.AddTask("Checking", maxValue: 1);
                // The validator reports its step count first through one callback, then each step
                // through the other; Math.Max keeps the maximum at 1 when the count is 0.
                problems = PackValidator.Validate(settings.Pack, count => task.MaxValue = Math.Max(1, count), () => task.Increment(1), warnings);
                // Fills the bar even if fewer steps were reported than announced.
                task.Value = task.MaxValue;
            });
        }
        else
        {
            problems = PackValidator.Validate(settings.Pack, warnings: warnings);
        }

        var output = console.Profile.Out.Writer;
        foreach (var warning in warnings)
        {
            output.WriteLine($"warning: {warning}");
        }

        foreach (var problem in problems)
        {
            output.WriteLine($"error: {problem}");
        }

        output.WriteLine(problems.Count == 0
            ? $"{settings.Pack}: the pack is valid"
            : $"{settings.Pack}: {problems.Count} problem{(problems.Count == 1 ? "" : "s")}");
        return problems.Count == 0 ? 0 : ContentToolApp.BookFailed;
    }
}
