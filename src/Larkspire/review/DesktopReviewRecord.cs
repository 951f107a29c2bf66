using System.Text.Json;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;

namespace Larkspire.Review;

/// <summary>
/// What the desktop review service remembers between runs, in its own small file in the data folder: when
/// it last showed its rating popup and the answer it was given.
/// </summary>
public sealed class DesktopReviewRecord
{
    public const string KFileName = "review.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public DateTimeOffset? LastShown { get; set; }

    /// <summary>Stars given, 1 to 5; null while no rating was given.</summary>
    public int? Rating { get; set; }

    public DateTimeOffset? RatedAt { get; set; }

    /// <summary>Reads the record; a missing or unreadable file gives an empty one (the latter with a logged error).</summary>
    public static DesktopReviewRecord Read(string folder)
    {
        var path = Path.Combine(folder, KFileName);
        try
        {
            if (!File.Exists(path))
            {
                return new DesktopReviewRecord();
            }

            return JsonSerializer.Deserialize<DesktopReviewRecord>(File.ReadAllBytes(path), Json) ?? new DesktopReviewRecord();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"The review record {path} cannot be read ({e.Message}); it is treated as empty");
            return new DesktopReviewRecord();
        }
    }

    public DesktopReviewRecord Copy() => new() { LastShown = LastShown, Rating = Rating, RatedAt = RatedAt };

    public void Write(string folder)
    {
        var path = Path.Combine(folder, KFileName);
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(this, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot save the review record {path}: {e.Message}");
        }
    }
}
