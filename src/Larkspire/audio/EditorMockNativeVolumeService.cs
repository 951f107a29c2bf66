using Larkspire.Engine.Core;

namespace Larkspire.Audio;

/// <summary>A settable volume, for where the platform offers no media volume to read (and for tests).</summary>
public sealed class EditorMockNativeVolumeService : Component, INativeVolumeService
{
    public float volume = 1f;

    public float GetSystemVolume() => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
}
