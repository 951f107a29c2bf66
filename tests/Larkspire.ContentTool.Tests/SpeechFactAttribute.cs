using Larkspire.ContentTool.Narration;

namespace Larkspire.ContentTool.Tests;

/// <summary>A test that needs an installed English speech synthesizer and OGG encoder; skipped without them.</summary>
public sealed class SpeechFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> Available = new(() => SpeechVoices.Detect().For("en") is not null);

    public SpeechFactAttribute()
    {
        if (!Available.Value)
        {
            Skip = "no speech synthesizer (festival or espeak-ng) with an OGG encoder is installed";
        }
    }
}
