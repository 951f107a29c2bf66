using Larkspire.Engine.Audio;

namespace Larkspire.Reading;

/// <summary>
/// The narration of the open book as the word taps see it, plugged into <see cref="WordTapPlayer"/> by the
/// listening scene while it is open: a tap on a word of the page being narrated moves the narration there, and
/// while another page is narrated no word is said alone over it.
/// </summary>
public interface IWordNarration
{
    /// <summary>The page being narrated now (sounding, not paused), or -1.</summary>
    int NarratedPage { get; }

    /// <summary>Moves the narration of <see cref="NarratedPage"/> to this time of its clip.</summary>
    void MoveTo(float seconds);

    /// <summary>The page's clip when the narration already holds it loaded, else null.</summary>
    AudioClip? LoadedClipOf(int page);
}
