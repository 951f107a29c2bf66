namespace Larkspire.Engine.Assets;

/// <summary>A text file as loaded: its UTF-8 text (without a byte-order mark) and its bytes.</summary>
public sealed class TextAsset(string name, string text, byte[] bytes)
{
    public string Name { get; } = name;

    public string Text { get; } = text;

    public byte[] Bytes { get; } = bytes;

    public override string ToString() => Name;
}
