namespace Larkspire.ContentTool.Narration;

/// <summary>One word of a spoken text as the synthesizer said it: the text it read and its times in the clip, in seconds.</summary>
internal sealed record SpokenWord(string Text, float Start, float End);
