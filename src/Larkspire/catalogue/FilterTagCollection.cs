namespace Larkspire.Catalogue;

/// <summary>A book's tags, or the tags a library tab filters by.</summary>
public sealed class FilterTagCollection
{
    private static readonly string[] TypeNames = Enum.GetNames<BookTagType>();

    public List<FilterTag>? FilterTags;

    public FilterTagCollection()
    {
        FilterTags = [];
    }

    public FilterTagCollection(FilterTag[] tags)
    {
        FilterTags = [.. tags];
    }

    /// <summary>
    /// True when some tag equals <paramref name="tag"/> once it is given that tag's type prefix: a short value
    /// ("A", "LEVEL1", "NOVEL") matches only a tag of the right type, a full tag text matches itself.
    /// </summary>
    public bool Contains(string tag) =>
        FilterTags?.Exists(x => string.Equals(x.Tag, FormatTagForType(tag, x.TagType), StringComparison.Ordinal)) == true;

    public FilterTag? FindFilterTag(string tag)
    {
        if (FilterTags is null)
        {
            return null;
        }

        foreach (var x in FilterTags)
        {
            if (MatchesTagForType(x, tag))
            {
                return x;
            }
        }

        return null;
    }

    public FilterTag? FindFilterTag(BookTagType bookTagType)
    {
        if (FilterTags is null)
        {
            return null;
        }

        foreach (var x in FilterTags)
        {
            if (x.TagType == bookTagType)
            {
                return x;
            }
        }

        return null;
    }

    public List<FilterTag> FindFilterTags(BookTagType bookTagType)
    {
        var found = new List<FilterTag>();
        if (FilterTags is null)
        {
            return found;
        }

        foreach (var x in FilterTags)
        {
            if (x.TagType == bookTagType)
            {
                found.Add(x);
            }
        }

        return found;
    }

    /// <summary>
    /// For each tag to find, in order, this collection's first tag of the same type and text; tags without a
    /// match add nothing, and one of this collection's tags may appear twice.
    /// </summary>
    public List<FilterTag> CompareTags(List<FilterTag> toFind)
    {
        var found = new List<FilterTag>(toFind.Count);
        if (FilterTags is null)
        {
            return found;
        }

        foreach (var f in toFind)
        {
            foreach (var x in FilterTags)
            {
                if (x.TagType == f.TagType && string.Equals(x.Tag, f.Tag, StringComparison.Ordinal))
                {
                    found.Add(x);
                    break;
                }
            }
        }

        return found;
    }

    private static string TypeName(BookTagType type) =>
        (uint)type < (uint)TypeNames.Length ? TypeNames[(int)type] : type.ToString();

    /// <summary>The tag itself when it contains the type's name, else the name, "_" and the tag.</summary>
    private static string FormatTagForType(string tag, BookTagType type)
    {
        var name = TypeName(type);
        return tag.Contains(name, StringComparison.Ordinal) ? tag : name + "_" + tag;
    }

    // The same test as comparing x.Tag with FormatTagForType(tag, x.TagType), done in place without building the
    // text, because the library query runs it for every book.
    private static bool MatchesTagForType(FilterTag x, string tag)
    {
        var name = TypeName(x.TagType);
        if (tag.Contains(name, StringComparison.Ordinal))
        {
            return string.Equals(x.Tag, tag, StringComparison.Ordinal);
        }

        var own = x.Tag;
        return own.Length == name.Length + 1 + tag.Length
            && own.StartsWith(name, StringComparison.Ordinal)
            && own[name.Length] == '_'
            && own.AsSpan(name.Length + 1).SequenceEqual(tag);
    }
}
