/*
 * Checks on a headless host that the review prompt manager counts calls per key in the
 * preferences, asks for a review at the limit, and exists once across scene changes. The
 * constructor makes the host's world current, registers an empty start scene and starts the host,
 * all before a test touches ReviewPromptManager.Instance. The counting test replaces the manager's
 * prompt with one that only counts, then compares the stored number and the number of requests
 * after each call.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Frame;
using Larkspire.Review;

namespace Larkspire.Tests.Review;

public sealed class ReviewPromptManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new(AppSetup.Host);

    public ReviewPromptManagerTests()
    {
        _host.World.MakeCurrent();
        _host.World.Logger.WriteToConsole = false;
        _host.World.Scenes.Register("Empty", _ => { });
        _host.StartScene = "Empty";
        _host.Start();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With a limit of 3 and reset on, the third call stores 0 and asks, so the sixth asks again.
    /// With reset off the count runs on, and calls 3 to 6 each ask, giving 4 requests.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 1, 2, 0, 1, 2, 0 }, new[] { 0, 0, 1, 1, 1, 2 })]
    [InlineData(false, new[] { 1, 2, 3, 4, 5, 6 }, new[] { 0, 0, 1, 2, 3, 4 })]
    public void Every_call_counts_and_calls_at_the_limit_ask_for_a_review(bool reset, int[] stored, int[] requests)
    {
        var prompt = new CountingPrompt();
        var manager = ReviewPromptManager.Instance;
        manager.reviewPrompt = prompt;
        var seenStored = new List<int>();
        var seenRequests = new List<int>();

        for (var i = 0; i < stored.Length; i++)
        {
            manager.TriggerReviewByNavigationCount("LastPage", 3, reset);
            seenStored.Add(_host.Preferences.GetInt("LastPage"));
            seenRequests.Add(prompt.Requests);
        }

        Assert.Equal(stored, seenStored);
        Assert.Equal(requests, seenRequests);
    }

    [Fact]
    public void The_first_use_makes_a_lasting_manager_with_the_store_prompt()
    {
        var manager = ReviewPromptManager.Instance;

        Assert.Equal("ReviewPromptManager", manager.GameObject.Name);
        Assert.Same(_host.World.Scenes.Persistent, manager.GameObject.Scene);
        Assert.IsType<AndroidReviewPrompt>(manager.reviewPrompt);
        Assert.Same(manager, ReviewPromptManager.Instance);
    }

    [Fact]
    public void A_second_manager_in_a_later_scene_removes_its_own_object_and_the_first_stays()
    {
        var first = ReviewPromptManager.Instance;
        _host.World.Scenes.Register("Later", _ => new GameObject("LaterManager").AddComponent<ReviewPromptManager>());

        _host.World.Scenes.LoadSceneAsync("Later");
        _host.RunFrames(3);

        Assert.Same(first, ReviewPromptManager.instance);
        // Only the duplicate's object may be missing: had the scene itself not been found, this
        // line would throw instead of passing.
        Assert.Null(_host.World.Scenes.GetSceneByName("Later")!.RootObjects.FirstOrDefault(o => o.Name == "LaterManager"));
    }

    private sealed class CountingPrompt : iReviewPrompt
    {
        public int Requests { get; private set; }

        public void RequestReview() => Requests++;
    }
}
