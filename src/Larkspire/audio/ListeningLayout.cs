using Larkspire.Engine.Core;
using Larkspire.Reading;

namespace Larkspire.Audio;

/// <summary>Makes room under the book for the listening controls while the listening scene is loaded.</summary>
public sealed class ListeningLayout : Component
{
    private ReadingLayout? _reading;

    protected override void OnEnabled()
    {
        _reading = World.Scenes.FindObjectOfType<ReadingLayout>();
        if (_reading is not null)
        {
            _reading.BottomReserve = AudioSceneBuilder.KStripHeight + Theme.Theme.KSpaceS;
        }
    }

    protected override void OnDestroyed()
    {
        if (_reading is { IsAlive: true })
        {
            _reading.BottomReserve = 0;
        }
    }
}
