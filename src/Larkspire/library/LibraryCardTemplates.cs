/*
 * Builds library cards in code and offers them as six templates, a square and a portrait one for
 * each of the plain, progress and locked kinds. A template runs Build, which makes the grid cell
 * and its card component; the ViewTemplate set on that component later runs BuildView, which
 * assembles the frame, cover and overlays and hands the parts back through the card's fields. The
 * banners, language badge and progress bar start inactive, so whatever fills a card has to switch
 * on those that apply.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.UI;

namespace Larkspire.Library;

/// <summary>
/// The library's cards: a rounded frame at the cover's own shape (square, or portrait for the longer books)
/// inside a grid cell, the cover shown whole, and the banners drawn on top.
/// </summary>
public static class LibraryCardTemplates
{
    public const string KNew = "New";

    /// <summary>Width over height of a portrait cover until its picture tells the exact shape.</summary>
    public const float KPortraitAspect = 0.7f;

    /// <summary>
    /// Gap between the frame's edge and the cover, placeholder and veil. It is also taken off their
    /// corner radius, so the inner corners stay concentric with the frame's.
    /// </summary>
    private const float KInset = 6;

    public static readonly Template<LibraryItemDisplay> Square = new(p => Build<LibraryItemDisplay>(p, 1f, CardKind.Plain));

    public static readonly Template<LibraryItemDisplay> Portrait = new(p => Build<LibraryItemDisplay>(p, KPortraitAspect, CardKind.Plain));

    /// <summary>
    /// Typed by the base LibraryItemDisplay although it builds a ProgressLibraryItem, so a section
    /// can swap card kinds without knowing the subclass.
    /// </summary>
    public static readonly Template<LibraryItemDisplay> ProgressSquare = new(p => Build<ProgressLibraryItem>(p, 1f, CardKind.Progress));

    public static readonly Template<LibraryItemDisplay> ProgressPortrait = new(p => Build<ProgressLibraryItem>(p, KPortraitAspect, CardKind.Progress));

    public static readonly Template<LibraryItemDisplay> LockedSquare = new(p => Build<LockedItem>(p, 1f, CardKind.Locked));

    public static readonly Template<LibraryItemDisplay> LockedPortrait = new(p => Build<LockedItem>(p, KPortraitAspect, CardKind.Locked));

    /// <summary>
    /// Chooses which overlays BuildView adds. It is passed separately from the component type, so
    /// each template has to pair the two correctly.
    /// </summary>
    private enum CardKind
    {
        Plain,
        Progress,
        Locked,
    }

    /// <summary>
    /// Makes only the cell and its component. The view delegate finds its card with GetComponent on
    /// the parent it is given, so the view must be instantiated under this cell; a null parent or
    /// one without a card would throw.
    /// </summary>
    private static T Build<T>(GameObject? parent, float aspect, CardKind kind) where T : LibraryItemDisplay, new()
    {
        var cell = new GameObject("Card", parent);
        return cell.AddComponent<T>(c => c.ViewTemplate = new Template<GameObject>(p => BuildView(p!.GetComponent<LibraryItemDisplay>()!, aspect, kind)));
    }

    /// <summary>
    /// The placeholder is created before the cover, and the banners, badge, bar and lock after it;
    /// keep that order so the overlays stay above the picture.
    /// </summary>
    private static GameObject BuildView(LibraryItemDisplay card, float aspect, CardKind kind)
    {
        var frame = new GameObject("Frame", card.GameObject);
        frame.Transform.Stretch();
        // Fits the frame inside the cell at width over height: with an aspect of 0.7, a 200 by 200
        // cell gets a frame of 140 by 200.
        var fitter = frame.AddComponent<RatioFitter>(f =>
        {
            f.RatioFitMode = RatioFitMode.FitInParent;
            f.AspectRatio = aspect;
        });
        var face = UiBuild.AddRoundedFace(frame, Theme.Theme.Surface, Theme.Theme.KCornerRadius, Theme.Theme.Shadow, new Vector2(0, 6), 16);
        // The images laid over the face have RaycastTarget off, so a press on the cover or a
        // banner's face still reaches this button.
        var button = frame.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.94f;

            // Resting the pointer on a card changes nothing: only a press shows.
            b.Colors = SelectableColors.Default with
            {
                Normal = Color.White,
                Highlighted = Color.White,
                Disabled = Color.White,
                Pressed = new Color(225, 220, 212),
            };
        });

        // Fills the cover's place with the book's title. The cover image starts disabled, so this
        // shows until something enables the picture.
        var placeholder = new GameObject("Placeholder", frame);
        placeholder.Transform.Stretch(KInset, KInset, KInset, KInset);
        placeholder.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.SurfaceSunken;
            i.CornerRadius = Theme.Theme.KCornerRadius - KInset;
            i.RaycastTarget = false;
        });
        var titleObject = new GameObject("Title", placeholder);
        titleObject.Transform.Stretch(Theme.Theme.KSpaceS, Theme.Theme.KSpaceS, Theme.Theme.KSpaceS, Theme.Theme.KSpaceS);
        var title = UiBuild.AddText(titleObject, "", 26, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.InkSoft);
        // A long title shrinks from 26 towards 14 before it is cut with an ellipsis.
        title.AutoSize = true;
        title.MinFontSize = 14;
        title.Overflow = TextOverflow.Ellipsis;

        var coverObject = new GameObject("Cover", frame);
        coverObject.Transform.Stretch(KInset, KInset, KInset, KInset);
        var cover = coverObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.CornerRadius = Theme.Theme.KCornerRadius - KInset;
            i.RaycastTarget = false;
            i.Enabled = false;
        });

        // Both stay null on locked cards, so code that uses NewImage or FavImage must allow for
        // null.
        GameObject? newBanner = null;
        GameObject? favBanner = null;
        if (kind != CardKind.Locked)
        {
            newBanner = BuildNewBanner(frame);
            favBanner = BuildFavouriteBanner(frame);
        }

        var language = BuildLanguageBadge(frame);
        var (bar, fill) = kind == CardKind.Progress ? BuildProgressBar(frame) : (null, null);
        if (kind == CardKind.Locked)
        {
            BuildLock(frame);
            // The disabled tint is white, so a locked card's look comes from the veil and the
            // lock, not from the button greying its face.
            button.Interactable = false;
        }

        card.Icon = button;
        card.coverImage = cover;
        card.CoverFitter = fitter;
        card.PlaceholderTitle = title;
        card.NewImage = newBanner;
        card.FavImage = favBanner;
        card.LanguageBadge = language;
        // Tests the component's type while the bar was made by kind. Both are filled because the
        // progress templates pair ProgressLibraryItem with CardKind.Progress; another pairing
        // would store nulls here.
        if (card is ProgressLibraryItem progress)
        {
            progress.ProgressBar = bar;
            progress.ProgressBarImage = fill;
        }

        return frame;
    }

    /// <summary>
    /// Anchor and pivot share a corner, so the X offset of 8 makes the banner stick out 8 past the
    /// frame's side. The radius of 19 is half the height of 38, which gives fully rounded ends.
    /// </summary>
    private static GameObject BuildNewBanner(GameObject frame)
    {
        var banner = new GameObject("NewBanner", frame);
        banner.Transform.Place(Vector2.One, new Vector2(84, 38), new Vector2(8, -14), Vector2.One);
        UiBuild.AddRoundedFace(banner, Theme.Theme.AccentWarm, 19, Theme.Theme.Shadow, new Vector2(0, 3), 6).RaycastTarget = false;
        var text = new GameObject("Text", banner);
        text.Transform.Stretch();
        UiBuild.AddText(text, KNew, 22, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.Ink).WordWrap = false;
        banner.SetActive(false);
        return banner;
    }

    /// <summary>
    /// A radius of 26 on a 52 by 52 square makes a circle, overhanging the frame's corner by 8 both
    /// ways.
    /// </summary>
    private static GameObject BuildFavouriteBanner(GameObject frame)
    {
        var banner = new GameObject("FavouriteBanner", frame);
        banner.Transform.Place(new Vector2(1, 0), new Vector2(52, 52), new Vector2(8, -8), new Vector2(1, 0));
        UiBuild.AddRoundedFace(banner, Theme.Theme.Surface, 26, Theme.Theme.Shadow, new Vector2(0, 3), 6).RaycastTarget = false;
        var heart = new GameObject("Heart", banner);
        heart.Transform.Stretch(9, 10, 9, 8);
        heart.AddComponent<Icon>(i =>
        {
            i.Shape = IconShape.Heart;
            i.Color = Theme.Theme.LevelColours[0];
        });
        banner.SetActive(false);
        return banner;
    }

    /// <summary>
    /// Returns the label, not the badge that holds it. The badge is inactive, so setting the text
    /// is not enough: the label's parent must be activated too.
    /// </summary>
    private static Label BuildLanguageBadge(GameObject frame)
    {
        var badge = new GameObject("Language", frame);
        badge.Transform.Place(new Vector2(0, 1), new Vector2(52, 30), new Vector2(12, -14), new Vector2(0, 1));
        badge.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.Ink.MultiplyAlpha(0.75f);
            i.CornerRadius = 15;
            i.RaycastTarget = false;
        });
        var text = new GameObject("Text", badge);
        text.Transform.Stretch();
        var label = UiBuild.AddText(text, "", 18, FontStyle.Bold, TextAnchor.MiddleCenter, Color.White);
        label.WordWrap = false;
        badge.SetActive(false);
        return label;
    }

    /// <summary>
    /// The anchors span the frame's width and the negative size delta takes KSpaceS off each side.
    /// </summary>
    private static (GameObject Bar, Image Fill) BuildProgressBar(GameObject frame)
    {
        var bar = new GameObject("ProgressBar", frame);
        bar.Transform.AnchorMin = new Vector2(0, 1);
        bar.Transform.AnchorMax = new Vector2(1, 1);
        bar.Transform.Pivot = new Vector2(0.5f, 1);
        bar.Transform.SizeDelta = new Vector2(-2 * Theme.Theme.KSpaceS, 16);
        bar.Transform.AnchoredPosition = new Vector2(0, -Theme.Theme.KSpaceS);
        bar.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.Surface;
            i.CornerRadius = 8;
            i.RaycastTarget = false;
        });
        var fillObject = new GameObject("Fill", bar);
        fillObject.Transform.AnchorMin = Vector2.Zero;
        // With a size delta of zero the fill's width comes from its anchors alone. It starts empty
        // at X 0; an AnchorMax.X of 0.25 would cover a quarter of the bar.
        fillObject.Transform.AnchorMax = new Vector2(0, 1);
        fillObject.Transform.SizeDelta = Vector2.Zero;
        fillObject.Transform.Pivot = Vector2.Zero;
        var fill = fillObject.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.LevelColours[2];
            i.CornerRadius = 8;
            i.RaycastTarget = false;
        });
        bar.SetActive(false);
        return (bar, fill);
    }

    /// <summary>
    /// Lays the background colour over the cover at 0.6 opacity, so the book is dimmed but still
    /// recognisable, then centres a round badge with the lock on it.
    /// </summary>
    private static void BuildLock(GameObject frame)
    {
        var veil = new GameObject("Veil", frame);
        veil.Transform.Stretch(KInset, KInset, KInset, KInset);
        veil.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.Background.WithAlpha(0.6f);
            i.CornerRadius = Theme.Theme.KCornerRadius - KInset;
            i.RaycastTarget = false;
        });
        var badge = new GameObject("Lock", frame);
        badge.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(80, 80), pivot: new Vector2(0.5f, 0.5f));
        UiBuild.AddRoundedFace(badge, Theme.Theme.Surface, 40, Theme.Theme.Shadow, new Vector2(0, 3), 8).RaycastTarget = false;
        var icon = new GameObject("Icon", badge);
        icon.Transform.Stretch(16, 14, 16, 18);
        icon.AddComponent<Icon>(i =>
        {
            i.Shape = IconShape.Lock;
            i.Color = Theme.Theme.InkSoft;
        });
    }
}
