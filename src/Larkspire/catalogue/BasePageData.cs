namespace Larkspire.Catalogue;

/// <summary>A page record; of its own kind, a page without a picture.</summary>
public class BasePageData
{
    /// <summary>The page's narration clip, or none.</summary>
    public AssetReferenceAudioClip? pageAudio;

    /// <summary>The number printed on this page: authored, not derived from its position.</summary>
    public int PageNumber;

    /// <summary>The zero value is a start marker: a page whose marker was never set starts the numbering.</summary>
    public TogglePageNumberTypes TogglePageNumber;

    public virtual string type => PageTypeNames.BasePage;

    public bool ContainsValidAudioReference() => pageAudio is not null && pageAudio.RuntimeKeyIsValid();
}
