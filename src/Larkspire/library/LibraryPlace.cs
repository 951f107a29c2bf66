using Larkspire.Catalogue;

namespace Larkspire.Library;

/// <summary>
/// Where the child was in the library when a book opened: the tab's level, the view and the scroll offset, so
/// that coming back from the book shows the same place. Kept as a world service across the scene change.
/// </summary>
public sealed class LibraryPlace
{
    public ReadingLevel? Level { get; set; }

    public bool Favourited { get; set; }

    public bool Progress { get; set; }

    public float ScrollOffset { get; set; }
}
