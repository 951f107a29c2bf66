using System.Collections;
using Larkspire.Engine.Core;

namespace Larkspire.Review;

/// <summary>
/// The prompt that asks the store's review service for its rating dialog: a ticket first, then the flow
/// launched with it. A refused ticket ends the request quietly; nothing is retried.
/// </summary>
public sealed class AndroidReviewPrompt : Component, iReviewPrompt
{
    private DesktopReviewManager? _reviewManager;
    private ReviewInfo? _playReviewInfo;

    public void RequestReview() => StartRoutine(RequestReviewRoutine());

    private IEnumerator RequestReviewRoutine()
    {
        _reviewManager = new DesktopReviewManager(World);
        var request = _reviewManager.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error is not null || request.Result is null)
        {
            yield break;
        }

        _playReviewInfo = request.Result;
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        yield return new WaitUntil(() => launch.IsDone);
        _playReviewInfo = null;
    }
}
