/*
 * Measures the screen rectangles of the reading scene to prove that its parts stay inside the
 * window and off one another, for several book types, orientations and window sizes. The theory
 * resizes the window, opens a book and checks each of the first 60 frames, then turns a page and
 * checks again. A second test follows the book area while the rotate tip goes away and the device
 * is turned. Both rely on rectangles whose vertical values grow downwards, and the comparisons
 * allow half a unit for rounding.
 */
using Larkspire.ContentPack;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Reading;

namespace Larkspire.Tests.Reading;

public sealed class ReadingLayoutTests
{
    /// <summary>Book type, orientation, window size, and whether the book asks to be turned there.</summary>
    public static TheoryData<string, string, int, int, bool> Screens => new()
    {
        { PackNames.BookTypes.Picture, "portrait", 800, 1280, true },
        { PackNames.BookTypes.Picture, "portrait", 768, 1024, true },
        { PackNames.BookTypes.Picture, "portrait", 1080, 2400, true },
        { PackNames.BookTypes.Picture, "landscape-left", 1280, 800, false },
        { PackNames.BookTypes.Picture, "landscape-left", 1024, 768, false },
        { PackNames.BookTypes.Novel, "portrait", 800, 1280, true },
        { PackNames.BookTypes.Novel, "portrait", 768, 1024, true },
        { PackNames.BookTypes.Novel, "portrait", 480, 640, true },
        { PackNames.BookTypes.Novel, "landscape-right", 1280, 800, true },
        { PackNames.BookTypes.Novel, "landscape-right", 1024, 768, true },
        { PackNames.BookTypes.Novel, "landscape-right", 2400, 1080, true },
        { PackNames.BookTypes.Novel, "landscape-left", 1280, 800, false },
        { PackNames.BookTypes.Hybrid, "landscape-left", 1024, 768, true },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_on_the_reading_screen_covers_anything_else(string bookType, string orientation, int width, int height, bool tip)
    {
        // Hybrid books get plain pages and the other types picture pages; six of them leave a
        // further spread to turn to after the cover.
        var kinds = Enumerable.Repeat(bookType == PackNames.BookTypes.Hybrid ? "Base" : "Picture", 6).ToArray();
        using var bed = new ReadingTestBed(orientation, ReadingBooks.OfKinds("laid-out", bookType, kinds));
        // The size is set before the book opens, so the first frame of the scene is already
        // measured at it.
        bed.Host.Window.Resize(width, height);
        bed.Frames(2);
        bed.Open("laid-out", settle: false);
        // Checking frame by frame catches overlaps that exist only while something moves or fades,
        // which a check after settling would miss.
        for (var frame = 0; frame < 60; frame++)
        {
            bed.Frames(1);
            AssertNothingOverlaps(bed, $"the cover, frame {frame}");
        }

        Assert.Equal(tip, TipShown(bed));

        bed.Scene.NextPage();
        bed.Settle();
        // The tip must be in the same state after the turn, so turning a page neither dismisses it
        // nor brings it up.
        Assert.Equal(tip, TipShown(bed));
        AssertNothingOverlaps(bed, "the first spread");
    }

    [Fact]
    public void The_book_stays_clear_of_the_tip_after_it_has_gone_and_takes_the_band_back_where_it_reads_without_one()
    {
        // A novel in landscape-right is one of the combinations that asks to be turned, so the
        // book area starts with the tip's band left free.
        using var bed = new ReadingTestBed("landscape-right", ReadingBooks.Pictures("turned", 6, PackNames.BookTypes.Novel));
        bed.Open("turned");
        bed.Host.RunFor(1);
        var withTip = bed.Find("BookArea").Transform.ScreenRect;

        // One second beyond the tip's duration makes sure it has gone before the area is measured
        // again.
        bed.Host.RunFor(ReadingTheme.KRotateTipSeconds + 1);
        Assert.False(TipShown(bed));
        Assert.Equal(withTip, bed.Find("BookArea").Transform.ScreenRect);

        bed.Host.SimulateOrientation("landscape-left");
        bed.Settle();
        var without = bed.Find("BookArea").Transform.ScreenRect;
        Assert.Equal(withTip.Top, without.Top);
        // The top edge is the same in both measurements, so the added height has to come from the
        // bottom, where it must amount to at least the help bar's height.
        Assert.True(without.Height >= withTip.Height + ReadingTheme.KHelpBarHeight, $"{without} should have the tip's band that {withTip} left free");
    }

    /// <summary>
    /// Needs both near-full opacity and the rotate text, so a help bar that is still fading or
    /// carries another message does not count as the tip.
    /// </summary>
    private static bool TipShown(ReadingTestBed bed) =>
        bed.Find("HelpBarHolder/HelpBar").GetComponent<CanvasGroup>()!.Alpha > 0.99f
        && bed.World.Scenes.FindObjectOfType<HelpBar>()!.helpText!.Text == BookScene.KRotateDevice;

    /// <summary>
    /// The pages, the favourite panel, the page label, the page-turn buttons, the tip while it shows at all and the
    /// controls bar while it is down lie inside the window and apart from one another (the button that pulls the
    /// controls down sits on their bar by design).
    /// </summary>
    private static void AssertNothingOverlaps(ReadingTestBed bed, string when)
    {
        var window = new RectF(0, 0, bed.World.ScreenSize.X, bed.World.ScreenSize.Y);
        var parts = new List<(string Name, RectF Rect)>();
        // An entry of the spread can be null where a side is empty; OfType drops those before the
        // active check.
        foreach (var page in bed.Scene.Pages.OfType<GameObject>().Where(p => p.ActiveInHierarchy))
        {
            // The running count keeps two pages of the same name apart in a failure message.
            parts.Add(($"page {page.Name}#{parts.Count}", page.Transform.ScreenRect));
        }

        if (bed.Scene.OverlayPanel is { ActiveInHierarchy: true } panel)
        {
            parts.Add(("favourite panel", panel.Transform.ScreenRect));
        }

        // These four are measured whether or not they are active, so a hidden button must also
        // keep its place clear.
        foreach (var path in new[] { "PageText", "PreviousButton", "NextButton", "ControlsPanel/ShowControlsButton" })
        {
            parts.Add((path, bed.Find(path).Transform.ScreenRect));
        }

        var tipBar = bed.Find("HelpBarHolder/HelpBar");
        // Any opacity above zero counts here, unlike in TipShown, because a half-faded tip can
        // already cover something.
        if (tipBar.GetComponent<CanvasGroup>()!.Alpha > 0)
        {
            parts.Add(("tip", tipBar.Transform.ScreenRect));
        }

        var topBar = bed.Find("ControlsPanel/TopBar").Transform.ScreenRect;
        // Without at least one page the overlap checks could pass on an empty book, so that case
        // fails first.
        Assert.Contains(parts, p => p.Name.StartsWith("page", StringComparison.Ordinal));
        foreach (var (name, rect) in parts)
        {
            Assert.True(Inside(rect, window), $"On {when} the {name} {rect} leaves the window {window}");
            // A bottom edge above zero means that part of the bar reaches into the window; a bar
            // pulled up completely is left out.
            if (topBar.Bottom > 0 && name != "ControlsPanel/ShowControlsButton")
            {
                Assert.False(Overlap(rect, topBar), $"On {when} the controls bar {topBar} covers the {name} {rect}");
            }
        }

        for (var i = 0; i < parts.Count; i++)
        {
            // Starting at i + 1 compares each pair once and keeps a part from being compared with
            // itself.
            for (var j = i + 1; j < parts.Count; j++)
            {
                var (a, b) = (parts[i], parts[j]);
                Assert.False(Overlap(a.Rect, b.Rect), $"On {when} the {a.Name} {a.Rect} and the {b.Name} {b.Rect} overlap");
            }
        }
    }

    /// <summary>
    /// Edges may intrude by up to half a unit: with a.Right at 100, a b.Left of 99.5 is still
    /// apart, while 99.4 overlaps if the vertical ranges meet too.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.Left < b.Right - 0.5f && b.Left < a.Right - 0.5f && a.Top < b.Bottom - 0.5f && b.Top < a.Bottom - 0.5f;

    /// <summary>
    /// Uses the same half unit outwards: in a window 800 wide, a right edge of 800.5 is inside and
    /// 800.6 is not.
    /// </summary>
    private static bool Inside(RectF inner, RectF outer) =>
        inner.Left >= outer.Left - 0.5f && inner.Top >= outer.Top - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;
}
