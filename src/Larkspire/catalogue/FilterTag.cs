namespace Larkspire.Catalogue;

/// <summary>One typed tag of a book, for example the reading-level tag "READINGLEVEL_LEVEL2".</summary>
public sealed class FilterTag
{
    public BookTagType TagType;

    /// <summary>The full tag text: the type's name, "_" and the value.</summary>
    public string Tag = "";

    /// <summary>The book's place among the books sharing this tag; -1 when none is given.</summary>
    public int CustomOrder = -1;

    public FilterTag()
    {
    }

    public FilterTag(BookTagType tagType, string tag)
        : this(tagType, tag, -1)
    {
    }

    public FilterTag(BookTagType tagType, string tag, int customOrder)
    {
        TagType = tagType;
        Tag = tag;
        CustomOrder = customOrder;
    }

    public override string ToString() => CustomOrder == -1 ? Tag : $"{Tag} ({CustomOrder})";
}
