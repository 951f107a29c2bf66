using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>One visible element, as <see cref="UISystem.ListVisibleElements"/> reports it.</summary>
/// <param name="Path">The object's path of names from its root.</param>
/// <param name="Kind">"Image", "Label", or a control's type name ("Button", "Toggle", "InputField", "ScrollRect", …).</param>
/// <param name="ScreenRect">The object's rectangle on screen, in pixels (unclipped).</param>
/// <param name="Text">What a person reads on it without markup: a label's text, or the texts of the labels inside a control joined by spaces.</param>
/// <param name="Interactable">A control that accepts input now and that a click at the centre of its visible part would reach.</param>
public sealed record UIElementInfo(string Path, string Kind, RectF ScreenRect, string Text, bool Interactable);
