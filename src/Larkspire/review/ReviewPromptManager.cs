using Larkspire.Frame;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;

namespace Larkspire.Review;

/// <summary>
/// Counts named events in the preference store and, when a count reaches its limit, asks the review prompt
/// for the store's rating dialog. Its own lazily made singleton (one per world), surviving scene loads.
/// </summary>
public sealed class ReviewPromptManager : Component
{
    public iReviewPrompt? reviewPrompt;

    /// <summary>The registered manager, or none.</summary>
    public static ReviewPromptManager? instance => HostServices.Registered<ReviewPromptManager>();

    /// <summary>The registered manager; one in the loaded scenes, or a new one, when none is registered yet.</summary>
    public static ReviewPromptManager Instance => HostServices.RegisteredOrMade<ReviewPromptManager>();

    public void TriggerReviewByNavigationCount(string _playerPrefName, int _countLimit, bool _resetCountAfterRequest)
    {
        if (World.Services.GetOrNull<PreferenceStore>() is not { } preferences)
        {
            Log.Error($"The review counter \"{_playerPrefName}\" cannot be kept: there is no preference store");
            return;
        }

        var count = preferences.GetInt(_playerPrefName, 0) + 1;
        preferences.SetInt(_playerPrefName, count);
        if (count < _countLimit)
        {
            return;
        }

        reviewPrompt?.RequestReview();
        if (_resetCountAfterRequest)
        {
            preferences.SetInt(_playerPrefName, 0);
        }
    }

    protected override void OnCreated()
    {
        if (instance is null)
        {
            World.Singletons[typeof(ReviewPromptManager)] = this;
            World.DontDestroyOnLoad(GameObject);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }

        reviewPrompt = AddComponent<AndroidReviewPrompt>();
    }

    protected override void OnDestroyed()
    {
        if (World.Singletons.TryGetValue(typeof(ReviewPromptManager), out var o) && ReferenceEquals(o, this))
        {
            World.Singletons.Remove(typeof(ReviewPromptManager));
        }
    }
}
