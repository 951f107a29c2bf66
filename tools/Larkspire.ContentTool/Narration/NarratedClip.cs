namespace Larkspire.ContentTool.Narration;

/// <summary>A page's narration: the OGG clip and when each of its words is spoken.</summary>
internal sealed record NarratedClip(byte[] Ogg, SpokenTimes Times);
