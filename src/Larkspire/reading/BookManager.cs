using Larkspire.Catalogue;
using Larkspire.Frame;

namespace Larkspire.Reading;

/// <summary>
/// Carries the chosen book from the library into the reading scene, and gives the book's pictures back to
/// the asset loader when reading ends.
/// </summary>
public sealed class BookManager : Singleton<BookManager>
{
    public BookData? _currentbook;

    public void UnloadCurrentBook()
    {
        if (_currentbook is null)
        {
            return;
        }

        foreach (var page in _currentbook.content.pages)
        {
            if (page.type == PageTypeNames.PicturePage && page is PicturePageData picture)
            {
                picture.ReleaseImage();
            }
        }

        _currentbook = null;
    }

    protected override void OnStarted()
    {
        if (IsRegisteredInstance)
        {
            World.DontDestroyOnLoad(GameObject);
        }
    }
}
