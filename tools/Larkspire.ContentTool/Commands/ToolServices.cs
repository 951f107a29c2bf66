using Larkspire.ContentTool.Narration;
using Spectre.Console;

namespace Larkspire.ContentTool.Commands;

/// <summary>What the commands are given from outside: where to write, and how to find the speech synthesizers.</summary>
internal sealed class ToolServices(IAnsiConsole console, Func<SpeechVoices> detectVoices)
{
    public IAnsiConsole Console => console;

    public Func<SpeechVoices> DetectVoices => detectVoices;
}
