using Larkspire.Engine.Backends.Raylib;

namespace Larkspire.WindowTests;

/// <summary>A test that plays through a sound card; skipped, saying why, where none opens.</summary>
public sealed class SoundCardFactAttribute : FactAttribute
{
    public const string KSkipReason =
        "No sound card could be opened: these tests play real audio. .ci/run starts PulseAudio with a null sink for them.";

    private static readonly Lazy<bool> Available = new(Probe);

    public SoundCardFactAttribute()
    {
        if (!Available.Value)
        {
            Skip = KSkipReason;
        }
    }

    private static bool Probe()
    {
        using var device = RaylibAudioDevice.TryOpen();
        return device is not null;
    }
}
