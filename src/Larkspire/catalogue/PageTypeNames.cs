namespace Larkspire.Catalogue;

/// <summary>Page-kind names; page views declare the same names and are matched to pages by them.</summary>
public static class PageTypeNames
{
    public const string BasePage = "Base";
    public const string ContentsPage = "Contents";
    public const string PicturePage = "Picture";
}
