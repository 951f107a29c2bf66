using System.Globalization;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Engine.UI;
using Larkspire.Popups;
using Larkspire.Profiles;

namespace Larkspire.Settings;

/// <summary>
/// The feedback form: a text field, a submit button and an exit button. The message goes out with the grown-up's
/// stored user name as the sender; while it is on its way the submit button rests, so a second press sends nothing
/// more. A 200 answer plays the success animation, which closes the popup; anything else shows an error line.
/// When the popup goes, its request is cancelled and a late answer touches nothing.
/// </summary>
public sealed class UserFeedbackHandler : PopUp
{
    public const string KSubmit = "Submit";
    public const string KNoText = "No Text Entered";
    public const string KUnexpected = "Unexpected error , please try again later";
    public const string KNoInternet = "Internet connection required";
    public const int KMaxLength = 5000;
    public static readonly string KTooLong = $"Please keep the message under {KMaxLength.ToString("N0", CultureInfo.InvariantCulture)} characters.";

    public InputField? feedbackInputField;
    public Button? ExitButton;
    public Button? SubmitButton;
    public GameObject? ErrorPanel;
    public Label? ErrorText;

    public string _prefix = "";

    private FeedbackRequest? _request;
    private bool _closing;

    public bool IsSending => _request is { IsDone: false, IsCancelled: false };

    /// <summary>The length of a message as the grown-up sees it: a letter with its accents, or an emoji, is one.</summary>
    public static int TypedLength(string text) => new StringInfo(text).LengthInTextElements;

    public void HandleSubmitButtonPressed()
    {
        if (IsSending || _closing || feedbackInputField is null)
        {
            return;
        }

        var text = feedbackInputField.Text;
        if (string.IsNullOrWhiteSpace(text))
        {
            DisplayError(KNoText);
            return;
        }

        if (TypedLength(text) > KMaxLength)
        {
            DisplayError(KTooLong);
            return;
        }

        if (VorrelFeedbackManager.Instance is not { } sender)
        {
            Log.Error("Feedback cannot be sent: there is no VorrelFeedbackManager");
            DisplayError(KUnexpected);
            return;
        }

        var feedback = _prefix + text;
        var userName = World.Services.Get<PreferenceStore>().GetString(ProfileManager.KActiveUserNameKey);
        SetSending(true);
        _request = sender.SendFeedback(userName, feedback, APICallBackSuccess, APICallBackFailure);
    }

    public void APICallBackSuccess(FeedbackResponse response)
    {
        if (!IsAlive || _closing)
        {
            return;
        }

        SetSending(false);
        if (response.StatusCode != 200)
        {
            DisplayError(KUnexpected);
            return;
        }

        // Closing has begun: the animation's end closes the popup, and nothing more is sent meanwhile.
        _closing = true;
        SubmitButton?.Interactable = false;
        PopUpAnimator?.SetBool(KSubmit, true);
        feedbackInputField?.SetTextWithoutNotify("");
    }

    public void APICallBackFailure(FeedbackFailure failure)
    {
        if (!IsAlive || _closing)
        {
            return;
        }

        SetSending(false);
        DisplayError(failure.StatusCode == 400 ? KUnexpected : KNoInternet);
    }

    public void DisplayError(string errorText)
    {
        ErrorPanel?.SetActive(true);
        ErrorText?.Text = errorText;
    }

    /// <summary>Called by the end of the success animation.</summary>
    public void SuccessAnimationHandler() => Close();

    public void Close()
    {
        if (PopUpManager.Instance is { } popups)
        {
            popups.Close(this);
        }
        else
        {
            Hide();
        }
    }

    public override void Hide()
    {
        _closing = true;
        _request?.Cancel();
        base.Hide();
    }

    public override void Clean()
    {
        _request?.Cancel();
        base.Clean();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        ExitButton?.Clicked += Close;
        SubmitButton?.Clicked += HandleSubmitButtonPressed;
        // The field stops a runaway paste; the limit a grown-up is told about is counted as typed, on submit.
        feedbackInputField?.CharacterLimit = 2 * KMaxLength;
    }

    protected override void OnDestroyed()
    {
        _request?.Cancel();
        ExitButton?.Clicked -= Close;
        SubmitButton?.Clicked -= HandleSubmitButtonPressed;
        base.OnDestroyed();
    }

    private void SetSending(bool sending) => SubmitButton?.Interactable = !sending;
}
