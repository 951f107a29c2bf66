namespace Larkspire.UI;

/// <summary>The simple, rounded pictures the app draws on its buttons.</summary>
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
    Cross,
    Check,
    Plus,

    /// <summary>A cog: the grown-ups' settings.</summary>
    Gear,
    Play,
    Pause,

    /// <summary>Pages that turn by themselves: a page with an arrow going on.</summary>
    AutoTurn,

    /// <summary>A loudspeaker with a cross: no sound.</summary>
    SoundOff,

    /// <summary>A cross: close this.</summary>
    Close,

    /// <summary>A padlock: a grown-up has put this away.</summary>
    Lock,

    /// <summary>A ribbon bookmark: the books being read.</summary>
    Bookmark,

    /// <summary>A book lying open: read it.</summary>
    OpenBook,
}
