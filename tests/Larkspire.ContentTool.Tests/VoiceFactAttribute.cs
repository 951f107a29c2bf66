using Larkspire.ContentTool.Narration;

namespace Larkspire.ContentTool.Tests;

/// <summary>A test that needs the named synthesizer for a language, with an OGG encoder; skipped, saying which, without them.</summary>
public sealed class VoiceFactAttribute : FactAttribute
{
    private static readonly Lazy<SpeechVoices> Voices = new(() => SpeechVoices.Detect());

    public VoiceFactAttribute(string language, string synthesizer)
    {
        if (Voices.Value.For(language) is not { } voice || !voice.Id.StartsWith(synthesizer + ":", StringComparison.Ordinal))
        {
            Skip = $"{synthesizer} does not speak \"{language}\" here (install festival, festvox-us-slt-hts, espeak-ng and vorbis-tools)";
        }
    }
}
