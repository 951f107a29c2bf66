using Larkspire.Engine.Assets;

namespace Larkspire.Catalogue;

/// <summary>A reference to the book repository's settings asset, loaded as a <see cref="BaseBookRepository"/>.</summary>
public sealed class AssetReferenceBookRepository(string key) : AssetReferenceT<BaseBookRepository>(key);
