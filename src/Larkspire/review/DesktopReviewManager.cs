using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Popups;

namespace Larkspire.Review;

/// <summary>
/// The desktop's stand-in for the store's in-app review service, with its two operations. A ticket is
/// refused once a rating was given, and for a while after the popup was last shown, the way stores ration
/// their dialogs. Launching the flow shows our own rating popup and completes when it goes, shown or not.
/// What it saw is kept in the data folder; without one it remembers only for this run. The file is saved off
/// the main thread (a save waits for the disk), each save writing the newest record, so a slow save never
/// holds up the frame the popup opens in and an older record never lands over a newer one.
/// </summary>
public sealed class DesktopReviewManager
{
    public const int KDaysBetweenPrompts = 30;

    private readonly World _world;
    private readonly TimeProvider _clock;
    private readonly string? _folder;
    private readonly Lock _saving = new();
    /// <summary>The record as last changed, while its save may still be under way; the file says the rest.</summary>
    private DesktopReviewRecord? _newest;

    public DesktopReviewManager(World world)
    {
        _world = world;
        _clock = world.Services.GetOrNull<TimeProvider>() ?? TimeProvider.System;
        _folder = world.Services.GetOrNull<DataFolder>()?.Path;
    }

    /// <summary>Asks for a ticket; completes in a later frame with one, or with the reason it was refused.</summary>
    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var operation = new ReviewOperation<ReviewInfo>();
        var record = ReadRecord();
        var now = _clock.GetUtcNow();
        string? refusal = record.Rating is not null
            ? "a rating was already given"
            : record.LastShown is { } shown && now - shown < TimeSpan.FromDays(KDaysBetweenPrompts)
                ? $"the rating popup was shown less than {KDaysBetweenPrompts} days ago"
                : null;
        _world.MainThread.Post(() =>
        {
            if (refusal is null)
            {
                operation.Succeed(new ReviewInfo());
            }
            else
            {
                Log.Info($"The review service gave no ticket: {refusal}");
                operation.Fail(refusal);
            }
        });
        return operation;
    }

    /// <summary>Shows the rating popup once per ticket; completes when it has gone, or at once when it cannot show.</summary>
    public ReviewOperation<ReviewAnswer> LaunchReviewFlow(ReviewInfo info)
    {
        var operation = new ReviewOperation<ReviewAnswer>();
        if (info.IsUsed || PopUpManager.Instance is not { } popups)
        {
            _world.MainThread.Post(() => operation.Succeed(null));
            return operation;
        }

        info.IsUsed = true;
        var record = ReadRecord();
        record.LastShown = _clock.GetUtcNow();
        WriteRecord(record);

        var popup = popups.Open(ReviewRatingPopup.Template);
        ReviewAnswer? answer = null;
        popup.Rated += stars =>
        {
            var rated = ReadRecord();
            rated.Rating = stars;
            rated.RatedAt = _clock.GetUtcNow();
            WriteRecord(rated);
            answer = new ReviewAnswer(stars);
        };
        popup.Ended += () => operation.Succeed(answer);
        return operation;
    }

    private DesktopReviewRecord ReadRecord() =>
        _folder is null ? _world.Services.GetOrNull<DesktopReviewRecord>() ?? new DesktopReviewRecord()
            : _newest?.Copy() ?? DesktopReviewRecord.Read(_folder);

    private void WriteRecord(DesktopReviewRecord record)
    {
        if (_folder is not { } folder)
        {
            _world.Services.Set(record);
            return;
        }

        var newest = record.Copy();
        Volatile.Write(ref _newest, newest);
        _world.Background.Run(
            () =>
            {
                lock (_saving)
                {
                    Volatile.Read(ref _newest)?.Write(folder);
                }

                return true;
            },
            _ => Interlocked.CompareExchange(ref _newest, null, newest),
            Log.Exception);
    }
}
