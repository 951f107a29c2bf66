namespace Larkspire.ContentPack;

/// <summary>One spoken word: its times in the clip, in seconds, and its box on the page.</summary>
public sealed class ReadAlongWord
{
    /// <summary>The word as it is set on the page, punctuation included.</summary>
    public required string Text { get; set; }

    public required float Start { get; set; }

    public required float End { get; set; }

    /// <summary>Left, top, width and height of the word's box, from the top left of the page's space.</summary>
    public required float[] Box { get; set; }

    /// <summary>Which of the page's sentences the word belongs to, counted from 0.</summary>
    public int Sentence { get; set; }
}
