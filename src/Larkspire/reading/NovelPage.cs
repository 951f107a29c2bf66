using Larkspire.Catalogue;

namespace Larkspire.Reading;

/// <summary>The view of a novel's picture page: a typeset page on paper of its own.</summary>
public sealed class NovelPage : PicturePage
{
    private static readonly FilterTagCollection Novels = BookTypes(TagConstants.TYPE_NOVEL);

    public override FilterTagCollection SupportedBookTypes => Novels;
}
