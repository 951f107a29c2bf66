using Larkspire.Engine.Core;

namespace Larkspire.Catalogue;

/// <summary>The parameters of the library query, owned and changed by the scene controller that made it.</summary>
public sealed class BookDataSearch
{
    /// <summary>Reading level of the selected tab; the query itself filters by the tab's tags, not by this.</summary>
    public ReadingLevel ReadingLevelDisplay = ReadingLevel.LEVEL2;

    public bool Favourited;

    /// <summary>Selects the progress panel; the panel's sections filter by progress, the query does not.</summary>
    public bool Progress;

    /// <summary>When false the query drops hidden books.</summary>
    public bool ShowDisabledContent;

    /// <summary>The selected tab's tags; its tag list may be the tab's own shared list, or absent.</summary>
    public FilterTagCollection FilterTagCollection = new();

    public Template<Component>? SelectedPanelTemplate;

    public BookDataSearch(bool favourited, bool progress, bool showDisabledContent, Template<Component>? selectedPanel)
    {
        Favourited = favourited;
        Progress = progress;
        ShowDisabledContent = showDisabledContent;
        SelectedPanelTemplate = selectedPanel;
    }
}
