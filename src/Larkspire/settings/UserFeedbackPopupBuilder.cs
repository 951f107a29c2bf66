/*
 * Builds the feedback popup as a tree of game objects, together with the animator that drives it.
 * Build takes the frame from PopupFrame, fills its card with the form and a hidden thank-you
 * panel, and hands the parts to a UserFeedbackHandler on the root. The static Controller turns the
 * KShow, KDismissed and KSubmit flags into states, whose values reach the objects through three
 * channels. Two channels look up "Card" and "Thanks" by name at each write, so those names must
 * match the object tree.
 */
using System.Numerics;
using Larkspire.Engine.Animation;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.Popups;
using Larkspire.UI;

namespace Larkspire.Settings;

/// <summary>
/// The feedback form's look: a card with a heading, a roomy text field, a quiet error line and two buttons. Its
/// animator adds to the popup's own a "Submit" state that shows a thank-you tick and then closes the popup.
/// </summary>
public static class UserFeedbackPopupBuilder
{
    public const string KTitle = "Tell us what you think";
    public const string KHint = "Type your message here…";
    public const string KSend = "Send";
    public const string KClose = "Close";
    public const string KThanks = "Thank you!";
    public const float KThanksSeconds = 1.0f;

    /// <summary>
    /// Without a CanvasGroup on the animator's own object the write is skipped silently and the
    /// popup does not fade.
    /// </summary>
    private static readonly AnimatorChannel<float> Alpha = AnimatorChannels.Float("Alpha", (a, v) =>
    {
        if (a.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = v;
        }
    });

    private static readonly AnimatorChannel<float> CardScale = AnimatorChannels.Float("CardScale", (a, v) =>
    {
        if (a.GameObject.FindChild("Card") is { } card)
        {
            card.Transform.LocalScale = new Vector2(v);
        }
    });

    private static readonly AnimatorChannel<float> ThanksScale = AnimatorChannels.Float("ThanksScale", (a, v) =>
    {
        // Either lookup may find nothing, and the write is then dropped: a renamed panel would
        // raise no error, but the thank-you would not appear.
        if (a.GameObject.FindChild("Card")?.FindChild("Thanks") is { } thanks)
        {
            // Scale 0 switches the panel off altogether, so in Hidden it can't cover the form;
            // anything above 0 switches it on.
            thanks.SetActive(v > 0);
            thanks.Transform.LocalScale = new Vector2(v);
        }
    });

    /// <summary>
    /// Static fields are set in the order they are written, so the three channels must stay above
    /// this one, or it would be built with nulls. Thanks can start only from Shown. Its panel grows
    /// during the first third (t = 0.2 gives OutBack(0.6), t = 0.5 gives OutBack(1)) and then
    /// holds. Thanks has no transition at its end: the event calls SuccessAnimationHandler, and
    /// Closing follows only once KShow is false. Closing lasts 0.25 × 0.8 = 0.2 seconds.
    /// </summary>
    public static readonly AnimatorController Controller = new AnimatorControllerBuilder("FeedbackPopup")
        .Bool(PopUp.KShow)
        .Bool(PopUp.KDismissed)
        .Bool(UserFeedbackHandler.KSubmit)
        .State("Hidden", s => s.Set(Alpha, 0f).Set(CardScale, 0.9f).Set(ThanksScale, 0f))
        .State("Opening", Theme.Theme.KPopupSeconds, s => s.Track(Alpha, 0f, 1f, Easing.OutCubic).Track(CardScale, 0.9f, 1f, Easing.OutCubic))
        .State("Shown", s => s.Set(Alpha, 1f).Set(CardScale, 1f))
        .State("Thanks", KThanksSeconds, s => s
            .Track(ThanksScale, t => Easing.OutBack(MathF.Min(1f, t * 3f)))
            .Event(1f, nameof(UserFeedbackHandler.SuccessAnimationHandler), a => a.GetComponent<UserFeedbackHandler>()?.SuccessAnimationHandler()))
        .State("Closing", Theme.Theme.KPopupSeconds * 0.8f, s => s.Track(Alpha, 1f, 0f, Easing.InCubic).Track(CardScale, 1f, 0.9f, Easing.InCubic).Behaviour<FinalAnimationState>())
        .State("Closed", s => s.Set(Alpha, 0f))
        .DefaultState("Hidden")
        .Transition("Hidden", "Opening", t => t.WhenTrue(PopUp.KShow))
        .Transition("Hidden", "Closing", t => t.WhenTrue(PopUp.KDismissed))
        .Transition("Opening", "Shown", t => t.AtEnd())
        .Transition("Opening", "Closing", t => t.WhenFalse(PopUp.KShow))
        .Transition("Shown", "Thanks", t => t.WhenTrue(UserFeedbackHandler.KSubmit))
        .Transition("Shown", "Closing", t => t.WhenFalse(PopUp.KShow))
        .Transition("Thanks", "Closing", t => t.WhenFalse(PopUp.KShow))
        .Transition("Closing", "Closed", t => t.AtEnd())
        .Build();

    public static Template<UserFeedbackHandler> CreateTemplate() => new(Build);

    private static UserFeedbackHandler Build(GameObject? parent)
    {
        var (root, card, _) = PopupFrame.Build(parent, "UserFeedbackPopup", new Vector2(820, 600));
        // The frame must already have put an Animator on the root; it gets this popup's controller
        // in place of any other.
        var animator = root.GetComponent<Animator>()!;
        animator.Controller = Controller;
        PopupFrame.AddLabel(card, "Title", KTitle, Theme.Theme.KHeadingSize, new Vector2(0, 0.03f), new Vector2(1, 0.15f), FontStyle.Bold);

        var fieldObject = new GameObject("FeedbackField", card);
        fieldObject.Transform.Place(new Vector2(0.5f, 0), new Vector2(740, 300), new Vector2(0, 100), new Vector2(0.5f, 0));
        var face = UiBuild.AddRoundedFace(fieldObject, Theme.Theme.SurfaceSunken, 16, Color.Clear, Vector2.Zero, 0);
        var hintObject = new GameObject("Hint", fieldObject);
        hintObject.Transform.Stretch(Theme.Theme.KSpaceS, Theme.Theme.KSpaceS, Theme.Theme.KSpaceS, Theme.Theme.KSpaceS);
        var hint = UiBuild.AddText(hintObject, KHint, Theme.Theme.KSmallSize, FontStyle.Regular, TextAnchor.UpperLeft, Theme.Theme.InkQuiet);
        var textObject = new GameObject("Text", fieldObject);
        // The insets equal the hint's, so typed text starts where the hint stood.
        textObject.Transform.Stretch(Theme.Theme.KSpaceS, Theme.Theme.KSpaceS, Theme.Theme.KSpaceS, Theme.Theme.KSpaceS);
        var text = UiBuild.AddText(textObject, "", Theme.Theme.KSmallSize, FontStyle.Regular, TextAnchor.UpperLeft, Theme.Theme.Ink);
        var field = fieldObject.AddComponent<InputField>(f =>
        {
            f.TextComponent = text;
            f.Placeholder = hint;
            f.TargetGraphic = face;
            f.LineType = LineType.MultiLine;
        });

        var errorObject = new GameObject("ErrorPanel", card);
        errorObject.Transform.Place(new Vector2(0.5f, 0), new Vector2(740, 40), new Vector2(0, 410), new Vector2(0.5f, 0));
        // Taken from the reading-level palette by index, as is the tick's colour (index 2), so
        // reordering that palette recolours this form.
        var error = UiBuild.AddText(errorObject, "", Theme.Theme.KSmallSize, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.LevelColours[0]);
        errorObject.SetActive(false);

        var close = PopupFrame.AddButton(card, "ExitButton", KClose, new Vector2(0.3f, 0.88f), new Vector2(220, 64), Theme.Theme.InkQuiet);
        var send = PopupFrame.AddButton(card, "SubmitButton", KSend, new Vector2(0.7f, 0.88f), new Vector2(220, 64), Theme.Theme.Accent);

        var thanks = new GameObject("Thanks", card);
        thanks.Transform.Stretch();
        thanks.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.Surface;
            i.CornerRadius = Theme.Theme.KCornerRadius;
        });
        var tick = new GameObject("Tick", thanks);
        tick.Transform.Place(new Vector2(0.5f, 0.4f), new Vector2(140, 140), pivot: new Vector2(0.5f, 0.5f));
        tick.AddComponent<Icon>(i =>
        {
            i.Shape = IconShape.Check;
            i.Color = Theme.Theme.LevelColours[2];
        });
        PopupFrame.AddLabel(thanks, "ThanksText", KThanks, Theme.Theme.KHeadingSize, new Vector2(0, 0.6f), new Vector2(1, 0.75f), FontStyle.Bold);
        thanks.SetActive(false);

        return root.AddComponent<UserFeedbackHandler>(p =>
        {
            p.PopUpAnimator = animator;
            p.feedbackInputField = field;
            p.ExitButton = close;
            p.SubmitButton = send;
            p.ErrorPanel = errorObject;
            p.ErrorText = error;
        });
    }
}
