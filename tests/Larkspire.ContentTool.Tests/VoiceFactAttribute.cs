using Larkspire.ContentTool.Narration;

namespace Larkspire.ContentTool.Tests;

/// <summary>
/// A test that needs the named synthesizer (the start of its voice's Id: "festival", "espeak-ng-library", or
/// "espeak-ng" for its command line alone) for a language, with an OGG encoder; skipped, saying which, without them.
/// </summary>
public sealed class VoiceFactAttribute : FactAttribute
{
    private static readonly Lazy<SpeechVoices> All = new(() => SpeechVoices.Detect());

    private static readonly Lazy<SpeechVoices> CommandLines = new(() => SpeechVoices.Detect(espeakLibrary: false));

    public VoiceFactAttribute(string language, string synthesizer)
    {
        var voices = synthesizer == "espeak-ng" ? CommandLines.Value : All.Value;
        if (voices.For(language) is not { } voice || !voice.Id.StartsWith(synthesizer + ":", StringComparison.Ordinal))
        {
            Skip = $"{synthesizer} does not speak \"{language}\" here (install festival, festvox-us-slt-hts, espeak-ng and vorbis-tools)";
        }
    }
}
