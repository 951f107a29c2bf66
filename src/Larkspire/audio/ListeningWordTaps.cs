using Larkspire.Engine.Audio;
using Larkspire.Engine.Core;
using Larkspire.Reading;

namespace Larkspire.Audio;

/// <summary>
/// Hands the listening scene's narration to the reading scene's word taps while it is open, so that a tap on a
/// word of the page being narrated moves the narration there; taken back when the listening scene goes.
/// </summary>
public sealed class ListeningWordTaps : Component, IWordNarration
{
    [SetByBuilder]
    public PerPageAudioController? narration;

    private WordTapPlayer? _taps;

    public int NarratedPage => narration is { IsAlive: true, IsNarrating: true } playing ? playing.PlayingPage : -1;

    public void MoveTo(float seconds)
    {
        if (narration?.player is { } player)
        {
            player.Time = seconds;
        }
    }

    public AudioClip? LoadedClipOf(int page) => narration?.ClipOfPage(page);

    // Looked for until found: the reading scene under this one may finish loading a frame later.
    protected override void OnUpdate()
    {
        if (_taps is { IsAlive: true })
        {
            return;
        }

        _taps = World.Scenes.FindObjectOfType<WordTapPlayer>();
        _taps?.Narration = this;
    }

    protected override void OnDestroyed()
    {
        if (_taps is { IsAlive: true } taps && ReferenceEquals(taps.Narration, this))
        {
            taps.Narration = null;
        }
    }
}
