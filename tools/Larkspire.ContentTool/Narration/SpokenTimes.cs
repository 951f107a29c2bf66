namespace Larkspire.ContentTool.Narration;

/// <summary>
/// The words of one clip with their times, and how the times were obtained (a <c>ReadAlongTimings</c> name);
/// for aligned times, the <see cref="SpeechAligner.Version"/> that found them.
/// </summary>
internal sealed record SpokenTimes(string Timing, IReadOnlyList<SpokenWord> Words, int Aligner = 0);
