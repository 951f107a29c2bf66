using Larkspire.Catalogue;
using Larkspire.Engine.Core;

namespace Larkspire.Reading;

/// <summary>The view of a contents page: one row per chapter, each a way to the chapter's first spread.</summary>
public sealed class ContentsPage : BasePage
{
    [SetByBuilder]
    public Template<ChapterRow>? RowTemplate;

    [SetByBuilder]
    public GameObject? RowHolder;

    public ContentPageData? pageData;

    public override string SupportedPageType => PageTypeNames.ContentsPage;

    public override void Init(BasePageData data)
    {
        base.Init(data);
        pageData = data as ContentPageData;
        EnableBackground();
    }

    /// <summary>Draws the rows afresh: a spread that finishes twice shows its contents page twice.</summary>
    public void DrawChapterRows()
    {
        if (pageData is null || RowTemplate is null || RowHolder is null)
        {
            return;
        }

        foreach (var old in RowHolder.Children.ToArray())
        {
            GameObject.Destroy(old);
            old.SetActive(false);
        }

        foreach (var chapter in pageData.ChapterPages)
        {
            RowTemplate.Instantiate(RowHolder).Init(chapter.ChapterTitle, chapter.ChapterIndex, chapter.PageData, true);
        }
    }
}
