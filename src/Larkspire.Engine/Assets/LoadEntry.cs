namespace Larkspire.Engine.Assets;

/// <summary>One asset of one type (a picture also at one size), shared by every handle that loaded it, and freed with the last of them.</summary>
internal sealed class LoadEntry(ResourceLocation location, Type type, int maxSide)
{
    /// <summary>The most pixels a picture keeps on a side once decoded.</summary>
    public int MaxSide { get; } = maxSide;

    public ResourceLocation Location { get; } = location;

    public Type Type { get; } = type;

    public int ReferenceCount { get; set; }

    public bool IsDone { get; set; }

    /// <summary>When a handle last asked for the asset, in request order: the newest requests are uploaded first.</summary>
    public long LastRequest { get; set; }

    /// <summary>A decoded picture waiting for its upload.</summary>
    public DecodedPicture? Decoded { get; set; }

    public object? Result { get; set; }

    /// <summary>Frees the result when the last handle goes.</summary>
    public Action? Free { get; set; }

    public List<AssetHandle> Waiting { get; } = [];
}
