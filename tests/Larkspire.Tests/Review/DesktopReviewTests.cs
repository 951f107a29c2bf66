/*
 * Drives the desktop review prompt on a headless host, from the request through the rating popup
 * to the record file in the data folder. The constructor replaces the clock and registers a start
 * scene with the game manager before starting the host, and each test then requests a review or
 * launches a flow directly. Time between requests passes only when a test moves the manual clock,
 * whereas popups need host frames to open and close. Results are read from the popup texts, the
 * log and the saved record.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Frame;
using Larkspire.Review;
using Larkspire.Popups;
using Larkspire.UI;
using Larkspire.Start;
using Larkspire.Library;
using Larkspire.Reading;

namespace Larkspire.Tests.Review;

public sealed class DesktopReviewTests : IDisposable
{
    private readonly HeadlessHost _host = new(AppSetup.Host);
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 12, 23, 9, 0, 0, TimeSpan.Zero));

    public DesktopReviewTests()
    {
        _host.World.MakeCurrent();
        _host.World.Logger.WriteToConsole = false;
        // Set before the host starts, so whatever asks for the time during startup already gets
        // the manual clock.
        _host.World.Services.Set<TimeProvider>(_clock);
        _host.World.Scenes.Register("Start", _ => new GameObject("Root").AddComponent<GameManager>(g => g.SystemObjectTemplates = SystemObjects.Templates()));
        _host.Start();
        _host.RunFrames(2);
    }

    private string RecordPath => Path.Combine(_host.DataFolder.Path, DesktopReviewRecord.KFileName);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_star_is_kept_and_after_a_rating_the_service_gives_no_more_tickets()
    {
        Request();
        Assert.True(_host.HasText(ReviewRatingPopup.KTitle));

        _host.Click(Star(4).X, Star(4).Y);
        Assert.True(_host.HasText(ReviewRatingPopup.KThanks));
        // Leaves the thank-you text time to finish and the popup to close by itself.
        _host.RunFor(2);
        Assert.Empty(PopUpManager.Instance!.PopUps);
        Assert.Equal(4, DesktopReviewRecord.Read(_host.DataFolder.Path).Rating);

        // 400 days lie far beyond the thirty-day wait, so only the stored rating can keep the
        // popup away.
        _clock.Now += TimeSpan.FromDays(400);
        Request();
        Assert.False(_host.HasText(ReviewRatingPopup.KTitle));
        Assert.True(_host.World.Logger.Contains(LogLevel.Info, "a rating was already given"));
    }

    [Fact]
    public void Saved_on_another_thread_the_file_ends_with_the_newest_record()
    {
        // Swaps in real threads, so writes to the record can run at the same time as the frames.
        _host.World.Background = new ThreadPoolWork(_host.World.MainThread);
        Request();
        _host.Click(Star(5).X, Star(5).Y);
        var waited = 0;
        // Both counts must reach zero, as finished work may still have a callback queued for the
        // main thread, which only runs with frames. The 500 rounds of 10 ms keep a stuck write
        // from hanging the test.
        while ((_host.World.Background.InFlight > 0 || _host.World.MainThread.Pending > 0) && waited++ < 500)
        {
            Thread.Sleep(10);
            _host.RunFrames(1);
        }

        var saved = DesktopReviewRecord.Read(_host.DataFolder.Path);
        Assert.Equal(5, saved.Rating);
        Assert.Equal(_clock.Now, saved.LastShown);
    }

    [Theory]
    [InlineData(29, false)]
    [InlineData(31, true)]
    public void After_not_now_the_popup_is_rationed_for_thirty_days(int days, bool shown)
    {
        Request();
        _host.ClickText(ReviewRatingPopup.KNotNow);
        _host.RunFor(1);
        // Declining stores no rating, so the refusal at 29 days comes from the time elapsed and
        // not from a rating.
        Assert.Null(DesktopReviewRecord.Read(_host.DataFolder.Path).Rating);

        _clock.Now += TimeSpan.FromDays(days);
        Request();

        Assert.Equal(shown, _host.HasText(ReviewRatingPopup.KTitle));
    }

    [Fact]
    public void A_flow_whose_popup_is_cleaned_away_by_a_scene_change_still_completes()
    {
        var service = new DesktopReviewManager(_host.World);
        var launch = service.LaunchReviewFlow(new ReviewInfo());
        _host.RunFrames(2);
        // The flow has to be pending while the popup is open; otherwise its completion after the
        // clean-up would prove nothing.
        Assert.False(launch.IsDone);

        PopUpManager.Instance!.CleanAll();
        _host.RunFrames(2);

        Assert.True(launch.IsDone);
        // Completion carries a null result even though the popup was removed without an answer.
        Assert.Null(launch.Result);
    }

    [Fact]
    public void A_ticket_opens_the_popup_only_once()
    {
        var service = new DesktopReviewManager(_host.World);
        var ticket = new ReviewInfo();
        service.LaunchReviewFlow(ticket);
        _host.RunFrames(2);
        PopUpManager.Instance!.CleanAll();
        _host.RunFrames(2);

        // The first popup is already cleaned away, so an empty list afterwards shows that the used
        // ticket opened nothing, while the second flow still completes.
        var again = service.LaunchReviewFlow(ticket);
        _host.RunFrames(2);

        Assert.True(again.IsDone);
        Assert.Empty(PopUpManager.Instance.PopUps);
    }

    [Fact]
    public void An_unreadable_record_is_logged_and_treated_as_empty()
    {
        // Written before the request, so the broken JSON is there when the record is looked up.
        File.WriteAllText(RecordPath, "{ not json");

        Request();

        Assert.True(_host.World.Logger.Contains(LogLevel.Error, DesktopReviewRecord.KFileName));
        Assert.True(_host.HasText(ReviewRatingPopup.KTitle));
    }

    /// <summary>
    /// Goes through the shared prompt manager and runs half a second, so the popup, if one is
    /// granted, is up when the caller looks.
    /// </summary>
    private void Request()
    {
        ReviewPromptManager.Instance.reviewPrompt!.RequestReview();
        _host.RunFor(0.5);
    }

    /// <summary>
    /// Takes a star count from 1, so Star(4) reads Stars[3]. Single throws unless exactly one
    /// rating popup is open, so call it after Request.
    /// </summary>
    private System.Numerics.Vector2 Star(int stars)
    {
        var popup = PopUpManager.Instance!.PopUps.OfType<ReviewRatingPopup>().Single();
        return popup.Stars[stars - 1].Transform.ScreenRect.Center;
    }
}
