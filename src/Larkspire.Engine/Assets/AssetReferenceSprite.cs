using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Assets;

/// <summary>A reference to a picture.</summary>
public class AssetReferenceSprite(string? key) : AssetReferenceT<Sprite>(key);
