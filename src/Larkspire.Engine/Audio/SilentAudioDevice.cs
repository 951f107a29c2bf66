using Larkspire.Engine.Core;

namespace Larkspire.Engine.Audio;

/// <summary>
/// A device without sound: streams advance with the frame time the world gives, so narration starts, runs
/// for a clip's length and ends exactly as it would through a sound card.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<SilentAudioStream> _open = [];

    public int OpenStreamCount => _open.Count;

    public IAudioStream? Open(AudioClip clip)
    {
        if (!float.IsFinite(clip.Length) || clip.Length < 0)
        {
            Log.Error($"The audio clip {clip.Name} has no usable length");
            return null;
        }

        var stream = new SilentAudioStream(clip.Length, _open.Remove);
        _open.Add(stream);
        return stream;
    }

    public bool IsPlaying => _open.Exists(static s => s.IsPlaying);

    public bool IsSilent => true;

    public void Update(float deltaSeconds)
    {
        foreach (var stream in _open)
        {
            stream.Advance(deltaSeconds);
        }
    }

    public void Dispose()
    {
        foreach (var stream in _open.ToArray())
        {
            stream.Dispose();
        }
    }
}
