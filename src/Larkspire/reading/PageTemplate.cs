using Larkspire.Catalogue;
using Larkspire.Engine.Core;

namespace Larkspire.Reading;

/// <summary>
/// A page view template together with the book types and page kind its view serves, so a template can be
/// chosen without building it.
/// </summary>
public sealed class PageTemplate
{
    private readonly BasePage _kind;
    private readonly Template<BasePage> _template;

    private PageTemplate(BasePage kind, Template<BasePage> template)
    {
        _kind = kind;
        _template = template;
    }

    public FilterTagCollection SupportedBookTypes => _kind.SupportedBookTypes;

    public string SupportedPageType => _kind.SupportedPageType;

    public Type ViewType => _kind.GetType();

    /// <summary>A template whose views are <typeparamref name="T"/>; a detached <typeparamref name="T"/> answers what it serves.</summary>
    public static PageTemplate Of<T>(Func<GameObject?, T> build)
        where T : BasePage, new() => new(new T(), new Template<BasePage>(build));

    public BasePage Instantiate(GameObject? parent) => _template.Instantiate(parent);

    public override string ToString() => $"{ViewType.Name} ({SupportedPageType})";
}
