/*
 * Shows a card of star buttons with a way to decline, and reports the outcome through two events.
 * Build lays out the objects and fills the fields, OnCreated ties each button to its star count,
 * and Rate accepts one answer, raises Rated and starts the delayed close. Declining and the
 * delayed close both end in CloseSelf, but Ended is raised from OnDestroyed, which is where
 * DesktopReviewManager completes its launch operation.
 */
using System.Collections;
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Popups;
using Larkspire.Theme;
using Larkspire.UI;

namespace Larkspire.Review;

/// <summary>
/// The desktop review service's own rating dialog: five big stars and a quiet "Not now". A tap on a star
/// thanks the grown-up and closes the popup a moment later.
/// </summary>
public sealed class ReviewRatingPopup : PopUp
{
    public const string KTitle = "Enjoying Larkspire?";
    public const string KPrompt = "Tap a star to rate the app.";
    public const string KThanks = "Thank you!";
    public const string KNotNow = "Not now";
    public const int KStarCount = 5;
    public const float KThanksSeconds = 1.2f;

    public static readonly Template<ReviewRatingPopup> Template = new(Build);

    [SetByBuilder]
    public Label? Prompt;

    /// <summary>
    /// Index i is the button for i + 1 stars. It must be filled before OnCreated, which wires only
    /// the buttons it finds here.
    /// </summary>
    public Button[] Stars = [];

    /// <summary>
    /// Parallel to Stars, so Rate can repaint the row by index.
    /// </summary>
    public Icon[] StarIcons = [];

    [SetByBuilder]
    public Button? NotNowButton;

    /// <summary>
    /// Holds one undo action for each click subscription, run when the popup is destroyed.
    /// </summary>
    private readonly List<Action> _unbind = [];
    /// <summary>
    /// Set by the first valid rating and not cleared again, so further star taps during the thanks
    /// do nothing.
    /// </summary>
    private bool _answered;

    /// <summary>A star was tapped; the argument is the number of stars, 1 to 5.</summary>
    public event Action<int>? Rated;

    /// <summary>The popup has gone, closed or cleaned away.</summary>
    public event Action? Ended;

    public void Rate(int stars)
    {
        // A count out of range returns before the flag is set, so it does not use up the one
        // answer.
        if (_answered || stars is < 1 or > KStarCount)
        {
            return;
        }

        _answered = true;
        // With stars = 3, indexes 0 to 2 are filled and 3 and 4 become outlines.
        for (var i = 0; i < StarIcons.Length; i++)
        {
            StarIcons[i].Shape = i < stars ? IconShape.Star : IconShape.StarOutline;
            StarIcons[i].Color = i < stars ? Theme.Theme.RatingStar : Theme.Theme.RatingStarOff;
        }

        if (Prompt is not null)
        {
            Prompt.Text = KThanks;
        }

        // Raised before the wait, so the listener has the answer even if the popup goes during the
        // thanks.
        Rated?.Invoke(stars);
        StartRoutine(CloseSoon());
    }

    public void NotNow() => CloseSelf();

    protected override void OnCreated()
    {
        base.OnCreated();
        for (var i = 0; i < Stars.Length; i++)
        {
            // A fresh local for each pass; a handler capturing i itself would see the loop's final
            // value, whichever star was tapped.
            var stars = i + 1;
            var button = Stars[i];
            void Tapped() => Rate(stars);
            button.Clicked += Tapped;
            _unbind.Add(() => button.Clicked -= Tapped);
        }

        if (NotNowButton is { } notNow)
        {
            notNow.Clicked += NotNow;
            _unbind.Add(() => notNow.Clicked -= NotNow);
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        foreach (var unbind in _unbind)
        {
            unbind();
        }

        _unbind.Clear();
        // Raised here and not in CloseSelf, so destruction by another route also tells the
        // listener.
        Ended?.Invoke();
        Ended = null;
    }

    private static ReviewRatingPopup Build(GameObject? parent)
    {
        var (root, card, animator) = PopupFrame.Build(parent, "ReviewRatingPopup", new Vector2(640, 400));
        PopupFrame.AddLabel(card, "Title", KTitle, Theme.Theme.KHeadingSize, new Vector2(0, 0.06f), new Vector2(1, 0.26f), Engine.Rendering.FontStyle.Bold);
        var prompt = PopupFrame.AddLabel(card, "Prompt", KPrompt, Theme.Theme.KBodySize, new Vector2(0, 0.26f), new Vector2(1, 0.4f));
        prompt.Color = Theme.Theme.InkSoft;
        var row = new GameObject("Stars", card);
        row.Transform.Place(new Vector2(0.5f, 0.6f), new Vector2(KStarCount * 96, 96), pivot: new Vector2(0.5f, 0.5f));
        var stars = new Button[KStarCount];
        var icons = new Icon[KStarCount];
        for (var i = 0; i < KStarCount; i++)
        {
            var star = new GameObject($"Star{i + 1}", row);
            // Each star has a slot 96 wide, with 4 free on either side of its 88: the third (i =
            // 2) spans 196 to 284 of the row's 480.
            star.Transform.Place(new Vector2(0, 0.5f), new Vector2(88, 88), new Vector2((i * 96) + 4, 0), new Vector2(0, 0.5f));
            var face = star.AddComponent<Image>(img => img.Color = Color.Clear);
            icons[i] = star.AddComponent<Icon>(icon =>
            {
                icon.Shape = IconShape.StarOutline;
                icon.Color = Theme.Theme.RatingStarOff;
            });
            stars[i] = star.AddComponent<Button>(b =>
            {
                b.TargetGraphic = face;
                b.PressedScale = 0.9f;
            });
        }

        var notNow = PopupFrame.AddButton(card, "NotNowButton", KNotNow, new Vector2(0.5f, 0.86f), new Vector2(200, Theme.Theme.KTapTarget), Theme.Theme.InkQuiet);
        return root.AddComponent<ReviewRatingPopup>(p =>
        {
            p.PopUpAnimator = animator;
            p.Prompt = prompt;
            p.Stars = stars;
            p.StarIcons = icons;
            p.NotNowButton = notNow;
        });
    }

    private IEnumerator CloseSoon()
    {
        yield return new WaitForSeconds(KThanksSeconds);
        CloseSelf();
    }

    /// <summary>
    /// Without a popup manager to close it, the popup hides itself.
    /// </summary>
    private void CloseSelf()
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
}
