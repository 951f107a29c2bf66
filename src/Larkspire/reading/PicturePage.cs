using Larkspire.Engine.Core;
using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.UI;

namespace Larkspire.Reading;

/// <summary>The view of a picture page: one full-page picture over the white page.</summary>
public class PicturePage : BasePage
{
    private static readonly FilterTagCollection PictureBooks = BookTypes(TagConstants.TYPE_PICTURE);

    [SetByBuilder]
    public Image? backgroundImageTarget;

    public PicturePageData? pData;

    private AssetHandle? _loadedSprite;

    public override FilterTagCollection SupportedBookTypes => PictureBooks;

    public override string SupportedPageType => PageTypeNames.PicturePage;

    public override void Init(BasePageData data)
    {
        base.Init(data);
        pData = data as PicturePageData;
    }

    /// <summary>Starts loading the picture; <paramref name="callback"/> runs once it is there, unless this view has gone.</summary>
    public virtual void PreLoadPageImage(Action? callback)
    {
        if (pData is null)
        {
            return;
        }

        _loadedSprite = pData.PreLoadImage(() =>
        {
            if (IsAlive)
            {
                callback?.Invoke();
            }
        });
    }

    public void DrawPageImage()
    {
        if (pData?.backgroundImage is { } reference && reference.RuntimeKeyIsValid() && backgroundImageTarget is not null)
        {
            backgroundImageTarget.Sprite = pData.GetBackgroundImage();
            backgroundImageTarget.GameObject.SetActive(backgroundImageTarget.Sprite is not null);
        }

        EnableBackground();
    }

    /// <summary>
    /// Gives the picture back; later calls do nothing. A view that was never shown gets none of its moments, not
    /// even destruction, so whoever discards a view calls this rather than counting on <see cref="OnDestroyed"/>.
    /// </summary>
    public void ReleasePageImage()
    {
        if (backgroundImageTarget is not null)
        {
            backgroundImageTarget.Sprite = null;
        }

        if (_loadedSprite is { } handle && handle.IsValid())
        {
            handle.Release();
        }

        _loadedSprite = null;
    }

    protected override void OnDestroyed() => ReleasePageImage();
}
