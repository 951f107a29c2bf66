using Larkspire.Catalogue;
using Larkspire.Engine.UI;

namespace Larkspire.Library;

/// <summary>All of the panel's books a child may see, with a message when there are none.</summary>
public sealed class DefaultSection : PanelSection
{
    public Label? emptyMessage;

    public override List<BookData> FilterData(BookPanel controller, List<BookData> bookData)
    {
        var shown = ShownToChild(bookData);
        if (emptyMessage is not null)
        {
            emptyMessage.GameObject.SetActive(shown.Count == 0);
            emptyMessage.Text = controller.noBooksFoundMessage;
        }

        return shown;
    }
}
