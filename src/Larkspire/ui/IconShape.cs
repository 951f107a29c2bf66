namespace Larkspire.UI;

/// <summary>The simple, rounded pictures the reading scene draws on its buttons.</summary>
public enum IconShape
{
    ChevronLeft,
    ChevronRight,
    ChevronUp,
    ChevronDown,
    Home,
    Contents,
    Heart,
    HeartOutline,
    Star,
    StarOutline,
    Rotate,
}
