namespace Larkspire.Reading;

/// <summary>Finds the view template for a page of a book.</summary>
public static class PageFactory
{
    private static readonly Lazy<IReadOnlyList<PageTemplate>> BuiltIn = new(PageViewTemplates.All);

    /// <summary>Every page view template of the app, in the order they are tried.</summary>
    public static IReadOnlyList<PageTemplate> PageTemplates => BuiltIn.Value;

    /// <summary>The first template that serves <paramref name="bookType"/> and shows <paramref name="pageTypeName"/>, or none.</summary>
    public static PageTemplate? GetPageTemplate(string? bookType, string? pageTypeName)
    {
        if (bookType is null || pageTypeName is null)
        {
            return null;
        }

        foreach (var template in PageTemplates)
        {
            if (template.SupportedBookTypes.Contains(bookType) && template.SupportedPageType == pageTypeName)
            {
                return template;
            }
        }

        return null;
    }
}
