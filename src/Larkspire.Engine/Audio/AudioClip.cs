namespace Larkspire.Engine.Audio;

/// <summary>
/// A sound as loaded: its length and its encoded file (Ogg Vorbis or WAV), which devices decode as they play.
/// <see cref="UnloadAudioData"/> drops the encoded bytes; the length stays known and a clip with a
/// <see cref="SourcePath"/> can still be played from its file.
/// </summary>
public sealed class AudioClip(string name, float length, string fileType, byte[]? encodedData, string? sourcePath)
{
    public string Name { get; } = name;

    /// <summary>Seconds.</summary>
    public float Length { get; } = length;

    /// <summary>".ogg" or ".wav", as backends name the format.</summary>
    public string FileType { get; } = fileType;

    public byte[]? EncodedData { get; private set; } = encodedData;

    public string? SourcePath { get; } = sourcePath;

    public bool IsDataLoaded => EncodedData is not null;

    public void UnloadAudioData() => EncodedData = null;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
