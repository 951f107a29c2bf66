using System.Numerics;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>One object of a canvas tree as the UI system found it this frame, in draw order.</summary>
internal readonly record struct UINode(
    GameObject Object,
    RectF Rect,
    Vector2 Scale,
    RectF Clip,
    float Alpha,
    bool Interactable,
    bool BlocksRaycasts,
    bool Masked,
    RectF? ChildClip,
    bool EndsClip);
