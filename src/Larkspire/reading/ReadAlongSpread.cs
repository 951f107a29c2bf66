using System.Numerics;
using Larkspire.Catalogue;
using Larkspire.Engine.Core;

namespace Larkspire.Reading;

/// <summary>
/// The timed pages the reading scene shows now, each with where its picture is drawn on screen, so a word's box
/// in picture pixels can be found on screen and a point on screen on a word.
/// </summary>
public static class ReadAlongSpread
{
    public readonly record struct ShownPage(int Page, ReadAlongTrack Track, RectF Picture)
    {
        public RectF ToScreen(RectF box)
        {
            var scale = new Vector2(Picture.Width / Track.PictureSize.X, Picture.Height / Track.PictureSize.Y);
            return new RectF(Picture.X + (box.X * scale.X), Picture.Y + (box.Y * scale.Y), box.Width * scale.X, box.Height * scale.Y);
        }

        public Vector2 ToPicture(Vector2 screen) =>
            new((screen.X - Picture.X) * Track.PictureSize.X / Picture.Width, (screen.Y - Picture.Y) * Track.PictureSize.Y / Picture.Height);
    }

    public static IEnumerable<ShownPage> Pages(BookScene scene, ReadAlongTimes times)
    {
        if (scene.GetCurrentBookContent() is not { } content)
        {
            yield break;
        }

        foreach (var view in scene.Pages)
        {
            if (view is not { IsAlive: true, ActiveInHierarchy: true } || view.GetComponent<PicturePage>() is not { PageData: { } data } page
                || page.backgroundImageTarget is not { Sprite: not null, GameObject.ActiveInHierarchy: true } image)
            {
                continue;
            }

            var index = content.GetPageIndex(data);
            if (index >= 0 && times.For(index, data.pageAudio?.AssetKey) is { } track)
            {
                var rect = image.ContentRect(image.Transform.ScreenRect);
                if (rect.Width > 0 && rect.Height > 0)
                {
                    yield return new ShownPage(index, track, rect);
                }
            }
        }
    }
}
