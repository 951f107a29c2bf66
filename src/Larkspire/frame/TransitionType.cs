namespace Larkspire.Frame;

/// <summary>The overlay that covers a scene change; each name but None is the overlay scene's name.</summary>
public enum TransitionType
{
    None = 0,
    CrossFade = 1,
    CircleSwipe = 2,
    CurtainClose = 3,
}
