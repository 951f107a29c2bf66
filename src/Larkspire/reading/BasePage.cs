using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Reading;

/// <summary>
/// The view of a plain page and the base of every page view: a white page that stays hidden until the view
/// is shown. Each kind declares the book types and the page kind it serves, which is how
/// <see cref="PageFactory"/> picks a template for a page.
/// </summary>
public class BasePage : Component
{
    private static readonly FilterTagCollection EveryBookType = BookTypes(TagConstants.TYPE_NOVEL, TagConstants.TYPE_HYBRID, TagConstants.TYPE_PICTURE);

    [SetByBuilder]
    public Image? whitePanel;

    public virtual FilterTagCollection SupportedBookTypes => EveryBookType;

    public virtual string SupportedPageType => PageTypeNames.BasePage;

    /// <summary>The page record this view shows.</summary>
    public BasePageData? PageData { get; private set; }

    public virtual void Init(BasePageData data) => PageData = data;

    public void EnableBackground() => whitePanel?.GameObject.SetActive(true);

    protected static FilterTagCollection BookTypes(params string[] types) =>
        new([.. types.Select(t => new FilterTag(BookTagType.TYPE, t))]);
}
