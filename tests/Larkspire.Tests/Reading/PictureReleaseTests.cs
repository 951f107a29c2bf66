/*
 * Compares three resource counts before a book is opened and after it is left, over many routes
 * through the book. Each route is a string of steps that Do carries out one by one on the test
 * bed. Once pictures are held back, loads wait in a queue until ReleaseAll runs them, which lets a
 * page turn or the closing of the scene overtake a load. While loads flow normally, Do also checks
 * after each step that the visible pages have their picture.
 */
using Larkspire.ContentPack;
using Larkspire.Engine.Core;
using Larkspire.Popups;
using Larkspire.Reading;

namespace Larkspire.Tests.Reading;

/// <summary>
/// Whatever way a reader goes through a book, every page shown keeps its picture, and leaving the book gives
/// back every picture: the loader's live handles, its cached assets and the device's textures return to where
/// they were before the book opened.
/// </summary>
public sealed class PictureReleaseTests
{
    /// <summary>
    /// Steps, separated by spaces: "next", "prev", "turn:ORIENTATION" (the device turns), "hold" (pictures wait from
    /// then on), "release" (the held pictures arrive), "start-again" (the continue-reading popup's first button).
    /// A step that is not followed by "hold" lets its spread finish.
    /// </summary>
    public static TheoryData<string, string, int, string> Paths => new()
    {
        { "portrait", PackNames.BookTypes.Picture, 0, "" },
        { "landscape-left", PackNames.BookTypes.Picture, 0, "" },
        { "portrait", PackNames.BookTypes.Novel, 0, "next next prev" },
        { "landscape-left", PackNames.BookTypes.Picture, 0, "next next next next next prev" },
        { "landscape-left", PackNames.BookTypes.Picture, 0, "next turn:portrait next turn:landscape-right prev" },
        { "portrait", PackNames.BookTypes.Novel, 0, "turn:landscape-left next turn:portrait-upside-down next" },
        { "portrait", PackNames.BookTypes.Picture, 0, "hold next next next release next" },
        { "landscape-left", PackNames.BookTypes.Picture, 0, "next hold next turn:portrait release" },
        { "portrait", PackNames.BookTypes.Picture, 0, "hold next" },
        { "landscape-right", PackNames.BookTypes.Picture, 0, "hold turn:portrait next" },
        { "portrait", PackNames.BookTypes.Picture, 5, "next" },
        { "landscape-left", PackNames.BookTypes.Picture, 5, "start-again next" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Leaving_the_book_brings_handles_assets_and_textures_back_to_their_level(string orientation, string bookType, int resumeAt, string steps)
    {
        using var bed = new ReadingTestBed(orientation, ReadingBooks.Pictures("round", 10, bookType));
        bed.UseChild(bookId: "round", resumeAt: resumeAt);
        // Measured after the child is set up and before the book opens, so it holds nothing that
        // belongs to the book.
        var level = Level(bed);

        bed.Open("round");
        // Guards against an empty test: opening must raise at least one count, or the equality at
        // the end would prove nothing.
        Assert.NotEqual(level, Level(bed));
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Do(bed, step);
        }

        bed.Scene.HandleBackButtonClicked();
        bed.Host.RunFor(3);
        // Loads still held now finish after the reading scene has gone, and what they bring must
        // be given back too. Held is null on routes without a "hold" step.
        bed.Held?.ReleaseAll();
        bed.Settle();

        Assert.Null(bed.World.Scenes.FindObjectOfType<BookScene>());
        Assert.Equal(level, Level(bed));
        Assert.DoesNotContain(bed.World.Logger.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Going_back_and_forth_between_the_book_and_the_shelf_holds_no_more_each_time()
    {
        using var bed = new ReadingTestBed("portrait", ReadingBooks.Pictures("again", 6));
        var level = Level(bed);

        for (var round = 0; round < 3; round++)
        {
            bed.Open("again");
            // Rounds 0 and 2 turn to landscape and round 1 back to portrait, so every round
            // changes the orientation. All are measured against the level before the first, so
            // even a small rest left by one round shows.
            Do(bed, round % 2 == 0 ? "turn:landscape-left" : "turn:portrait");
            Do(bed, "next");
            bed.Scene.HandleBackButtonClicked();
            bed.Host.RunFor(3);

            Assert.Equal(level, Level(bed));
        }
    }

    private static (int Handles, int Assets, int Textures) Level(ReadingTestBed bed) =>
        (bed.Loader.LiveHandleCount, bed.Loader.LoadedAssetCount, bed.Host.GraphicsDevice.LiveTextureCount);

    private static void Do(ReadingTestBed bed, string step)
    {
        // Read before the step runs. It stays true after "release", because that step empties the
        // queue but does not put the normal background work back.
        var holding = bed.Held is not null && bed.World.Background == bed.Held;
        switch (step.Split(':'))
        {
            case ["next"]:
                bed.Scene.NextPage();
                break;
            case ["prev"]:
                bed.Scene.PreviousPage();
                break;
            case ["turn", var orientation]:
                bed.Host.SimulateOrientation(orientation);
                break;
            case ["hold"]:
                bed.HoldPictureLoads();
                return;
            case ["release"]:
                bed.Held!.ReleaseAll();
                break;
            case ["start-again"]:
                // Single makes this step fail unless exactly one such popup is open, so it belongs
                // on a route with a saved page to resume from.
                PopUpManager.Instance!.PopUps.OfType<ContinueReading>().Single().ReturnToStart();
                break;
            default:
                throw new ArgumentException($"Unknown step {step}", nameof(step));
        }

        if (holding)
        {
            // Held loads cannot finish by themselves, so the step gets two frames instead of a
            // wait for a settled spread, and the picture check is skipped.
            bed.Frames(2);
        }
        else
        {
            bed.Settle();
            // OfType drops empty slots, and the filter on ActiveInHierarchy leaves out pages that
            // exist but are hidden.
            var shown = bed.Scene.Pages.OfType<GameObject>().Where(p => p.ActiveInHierarchy).Select(p => p.GetComponent<PicturePage>()!);
            Assert.All(shown, page => Assert.NotNull(page.backgroundImageTarget!.Sprite));
        }
    }
}
