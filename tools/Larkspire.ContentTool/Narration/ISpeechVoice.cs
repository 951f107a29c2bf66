namespace Larkspire.ContentTool.Narration;

internal interface ISpeechVoice
{
    /// <summary>Names the synthesizer and voice; part of the cache key, so a different voice makes new clips.</summary>
    string Id { get; }

    /// <summary>Writes the spoken text to a WAV file and returns the words' times when the synthesizer tells them, else null.</summary>
    SpokenTimes? Speak(string text, string wavPath);
}
