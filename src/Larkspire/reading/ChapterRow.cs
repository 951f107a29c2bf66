/*
 * Fills the three labels of a contents row and ties its button to the chapter's page. Init must
 * run first, since it stores the page data that JumpToPage later hands to the BookScene it finds
 * at the time of the click. The button handler is taken off again when the row is destroyed.
 */
using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Reading;

/// <summary>One row of a contents page: the chapter's number, its title dotted out to the page number.</summary>
public sealed class ChapterRow : Component
{
    public const int KTitleLength = 70;

    [SetByBuilder]
    public Label? chapterNumberTM;

    [SetByBuilder]
    public Label? chapterTitleTM;

    [SetByBuilder]
    public Label? pageNumberTM;

    [SetByBuilder]
    public Button? RowButton;

    private BasePageData? basePageData;

    public BasePageData? BasePageData => basePageData;

    public void Init(string chapterName, int chapterIndex, BasePageData _basePageData, bool enabled)
    {
        if (chapterNumberTM is not null)
        {
            // The index counts from zero, so index 0 reads "Chapter 1".
            chapterNumberTM.Text = string.Format("<b>Chapter {0}</b>", chapterIndex + 1);
        }

        if (chapterTitleTM is not null)
        {
            // Pads with dots up to 70 characters: a 7-character title gets 63 dots, one longer
            // than 70 is kept whole, and null gives 70 dots.
            chapterTitleTM.Text = (chapterName ?? "").PadRight(KTitleLength, '.');
        }

        basePageData = _basePageData;
        if (pageNumberTM is not null)
        {
            pageNumberTM.Text = _basePageData is null ? "" : _basePageData.PageNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (RowButton is null)
        {
            return;
        }

        // Removing before adding keeps a single subscription if Init runs again, so one click
        // jumps once.
        RowButton.Clicked -= JumpToPage;
        if (enabled)
        {
            RowButton.Clicked += JumpToPage;
        }
        else
        {
            RowButton.Interactable = false;
        }
    }

    public void JumpToPage()
    {
        if (basePageData is null)
        {
            return;
        }

        Log.Warning(string.Format("Jumping to page {0}", basePageData.PageNumber));
        World.Scenes.FindObjectOfType<BookScene>()?.JumpToPage(basePageData);
    }

    protected override void OnDestroyed()
    {
        if (RowButton is not null)
        {
            RowButton.Clicked -= JumpToPage;
        }
    }
}
