using Larkspire.Engine.Assets;
using Larkspire.Engine.Audio;

namespace Larkspire.Catalogue;

/// <summary>A reference to one narration clip.</summary>
public sealed class AssetReferenceAudioClip(string key) : AssetReferenceT<AudioClip>(key);
