/*
 * Supplies the objects, styling and animation that popups are built from. Build makes the root
 * with its fade group, the card, and an animator running the shared Controller; AddLabel and
 * AddButton then fill the card. The controller acts through two channels: Alpha drives the group
 * on the animator's own object, and CardScale drives the child card. PopUp sets the Show and
 * Dismissed parameters, and leaving Closing fires the marker that lets the popup end and be
 * destroyed.
 */
using System.Numerics;
using Larkspire.Engine.Animation;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.UI;

namespace Larkspire.Popups;

/// <summary>
/// The shared shape of a popup: a full-window root that fades, and a rounded card in the middle that
/// scales in from 0.9. Its animator plays in while "Show" is true and out when it turns false; the closing
/// state carries the final-state marker.
/// </summary>
public static class PopupFrame
{
    private static readonly AnimatorChannel<float> Alpha =
        AnimatorChannels.Float("Alpha", (a, v) =>
        {
            if (a.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = v;
            }
        });

    /// <summary>
    /// Finds the card by name, so this name and the one given in Build must stay the same, or the
    /// scaling silently stops.
    /// </summary>
    private static readonly AnimatorChannel<float> CardScale =
        AnimatorChannels.Float("CardScale", (a, v) =>
        {
            if (a.GameObject.FindChild("Card") is { } card)
            {
                card.Transform.LocalScale = new Vector2(v);
            }
        });

    /// <summary>
    /// Hidden tests Dismissed because Show is false both before opening and after a dismissal, and
    /// so cannot tell them apart. Closed gives Closing a state to exit into, which matters because
    /// the marker fires on exit. Both channels must stay declared above, since static fields
    /// initialise in textual order.
    /// </summary>
    public static readonly AnimatorController Controller = new AnimatorControllerBuilder("Popup")
        .Bool(PopUp.KShow)
        .Bool(PopUp.KDismissed)
        .State("Hidden", s => s.Set(Alpha, 0f).Set(CardScale, 0.9f))
        .State("Opening", Theme.Theme.KPopupSeconds, s => s.Track(Alpha, 0f, 1f, Easing.OutCubic).Track(CardScale, 0.9f, 1f, Easing.OutCubic))
        .State("Shown", s => s.Set(Alpha, 1f).Set(CardScale, 1f))
        .State("Closing", Theme.Theme.KPopupSeconds * 0.8f, s => s.Track(Alpha, 1f, 0f, Easing.InCubic).Track(CardScale, 1f, 0.9f, Easing.InCubic).Behaviour<FinalAnimationState>())
        .State("Closed", s => s.Set(Alpha, 0f))
        .DefaultState("Hidden")
        .Transition("Hidden", "Opening", t => t.WhenTrue(PopUp.KShow))
        .Transition("Hidden", "Closing", t => t.WhenTrue(PopUp.KDismissed))
        .Transition("Opening", "Shown", t => t.AtEnd())
        .Transition("Opening", "Closing", t => t.WhenFalse(PopUp.KShow))
        .Transition("Shown", "Closing", t => t.WhenFalse(PopUp.KShow))
        .Transition("Closing", "Closed", t => t.AtEnd())
        .Build();

    /// <summary>Builds the root and card; the caller fills the card and then adds its popup component.</summary>
    public static (GameObject Root, GameObject Card, Animator Animator) Build(GameObject? parent, string name, Vector2 cardSize)
    {
        var root = new GameObject(name, parent);
        root.Transform.Stretch();
        root.AddComponent<CanvasGroup>();
        var card = new GameObject("Card", root);
        card.Transform.Place(new Vector2(0.5f, 0.5f), cardSize, pivot: new Vector2(0.5f, 0.5f));
        UiBuild.AddRoundedFace(card, Theme.Theme.Surface, Theme.Theme.KCornerRadius, Theme.Theme.Shadow, new Vector2(0, 8), 28);
        var animator = root.AddComponent<Animator>(a => a.Controller = Controller);
        return (root, card, animator);
    }

    public static Label AddLabel(GameObject parent, string name, string text, float size, Vector2 anchorMin, Vector2 anchorMax, FontStyle style = FontStyle.Regular, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.AnchorMin = anchorMin;
        obj.Transform.AnchorMax = anchorMax;
        // SizeDelta is added to the span between the anchors, so the negative width takes two
        // KSpaceM off it as side margins, while zero keeps the full height.
        obj.Transform.SizeDelta = new Vector2(-2 * Theme.Theme.KSpaceM, 0);
        return UiBuild.AddText(obj, text, size, style, alignment, Theme.Theme.Ink);
    }

    public static Button AddButton(GameObject parent, string name, string text, Vector2 anchor, Vector2 size, Color colour)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.Place(anchor, size, pivot: new Vector2(0.5f, 0.5f));
        // A radius of half the height gives fully round ends: a height of 60 gives 30.
        var background = UiBuild.AddRoundedFace(obj, colour, size.Y / 2f, Theme.Theme.Shadow, new Vector2(0, 4), 10);
        var labelObject = new GameObject("Text", obj);
        labelObject.Transform.Stretch();
        UiBuild.AddText(labelObject, text, Theme.Theme.KBodySize, FontStyle.Bold, TextAnchor.MiddleCenter, Color.White);
        return obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = background;
            b.PressedScale = 0.95f;
        });
    }
}
