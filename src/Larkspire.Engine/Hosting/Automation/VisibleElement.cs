using Larkspire.Engine.Core;

namespace Larkspire.Engine.Hosting.Automation;

/// <summary>One thing a person can see on screen, as scripts and tests find it.</summary>
public sealed record VisibleElement(string Path, string Kind, RectF ScreenRect, string? Text, bool Interactable);
