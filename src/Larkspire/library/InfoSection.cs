using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Library;

/// <summary>One entry of a summary's information page, such as the phonics or the tricky words of the book.</summary>
public sealed class InfoSection : Component
{
    public Label? title;

    public Label? content;

    public void UpdateTitleAndContent(BookSummaryInfo info)
    {
        if (title is not null)
        {
            title.Text = info.bookInfoType.ToString().Replace('_', ' ');
        }

        if (content is not null)
        {
            content.Text = info.content;
        }
    }
}
