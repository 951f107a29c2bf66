using Larkspire.ContentTool.Narration;
using Spectre.Console;

namespace Larkspire.ContentTool.Tests;

/// <summary>Runs the tool's command line in-process and keeps what it printed.</summary>
internal sealed record ToolRun(int ExitCode, string Output)
{
    public IReadOnlyList<string> Errors =>
        [.. Output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("error: ", StringComparison.Ordinal))];

    /// <summary>Without a synthesizer unless <paramref name="voices"/> says otherwise, so no test needs one.</summary>
    public static ToolRun Of(SpeechVoices? voices, params string[] args)
    {
        var writer = new StringWriter();
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
            Out = new AnsiConsoleOutput(writer),
        });
        var exit = ContentToolApp.Run(args, console, () => voices ?? SpeechVoices.None);
        return new ToolRun(exit, writer.ToString());
    }

    public static ToolRun Of(params string[] args) => Of(null, args);
}
