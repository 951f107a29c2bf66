/*
 * Runs the app as a separate process and judges it by its exit code, its error text and a
 * screenshot. The first test writes a script that opens a book, turns to its first spread and
 * saves the picture. It then finds the edges of the spread by jumps in brightness, and compares
 * each half with the page picture that the starter pack's JSON names. The two headless tests need
 * no window, and check how the app refuses an unknown book or child.
 */
using System.Text.Json;
using StbImageSharp;

namespace Larkspire.WindowTests.Reading;

/// <summary>The reading scene in the real app, opened straight from the command line on a starter book.</summary>
public sealed class ReadingWindowTests
{
    private const string KBook = "sam-sat";
    private const string KBookId = KBook + "en";

    /// <summary>The reading scene's table colour, which surrounds the book.</summary>
    private static readonly (int R, int G, int B) Backdrop = (0xEA, 0xDF, 0xCB);

    [WindowFact]
    public async Task A_starter_book_opens_from_the_command_line_and_its_first_spread_fills_the_window_at_the_spine()
    {
        using var app = new AppProcess();
        var shot = Path.Combine(app.Folder, "spread.png");
        var run = await RunAsync(
            app,
            ["--open-book", KBookId],
            "wait-until-text Intro 20",
            "expect-scene Book",
            "key right",
            "wait-until-text 1-2 / 5 10",
            "wait 1",
            $"screenshot {shot}");
        // The run is passed as the message, so a failure shows what the app reported and not just
        // a wrong code.
        Assert.True(run.ExitCode == 0, run.ToString());

        var picture = Picture.Load(shot);
        Assert.Equal((1280, 800), (picture.Width, picture.Height));
        // A point near the bottom left corner must show the table, which proves the spread leaves
        // a margin there.
        Assert.True(picture.IsNear(20, 780, Backdrop, 6), $"the table around the book is {picture.At(20, 780)}");

        // The columns searched lie evenly about the window's middle, as 126 + 1154 = 1280, so
        // neither side is favoured when the spread's centre is checked.
        var (left, right) = picture.HorizontalSpan(y: 400, from: 126, to: 1154);
        var (top, bottom) = picture.VerticalSpan(x: 400, from: 120, to: 700);
        var width = right - left + 1;
        var height = bottom - top + 1;
        Assert.InRange(Math.Abs(((left + right) / 2.0) - 640), 0, 3);
        // Two square pages side by side are twice as wide as high, with some room for edges found
        // a few pixels off.
        Assert.InRange(width / (double)height, 1.96, 2.04);
        Assert.True(width >= 1000, $"the spread is only {width} pixels wide");

        var spine = (left + right) / 2;
        // The spine is compared with a point an eighth of the spread to its left, well inside the
        // left page, and must be more than 20 darker on a scale of 0 to 255.
        Assert.True(picture.Brightness(spine, 400) < picture.Brightness(spine - (width / 8), 400) - 20, "the spine has no shade");

        var pages = StarterPages();
        // The array counts from zero and its entry 0 comes before this spread, so entries 1 and 2
        // are the pictures on the left and right pages.
        Assert.True(picture.Matches(pages[1], left, top, width / 2, height), "the left page does not show page 1's picture");
        Assert.True(picture.Matches(pages[2], spine, top, width / 2, height), "the right page does not show page 2's picture");
    }

    [Fact]
    public async Task An_unknown_book_id_ends_the_app_with_a_message_and_a_failure_code()
    {
        using var app = new AppProcess();
        var run = await app.RunAsync(["--headless", "--open-book", "no-such-book", "--data-dir", app.DataFolder]);

        Assert.True(run.ExitCode == 4, run.ToString());
        Assert.Contains("There is no book with the Id \"no-such-book\"", run.Errors, StringComparison.Ordinal);
        // The message must also name a book that does exist, so the user can see which Ids would
        // work.
        Assert.Contains(KBookId, run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_unknown_child_ends_the_app_with_a_message_and_a_failure_code()
    {
        using var app = new AppProcess();
        // The book Id is a valid one here, so the failure can only come from the child's name.
        var run = await app.RunAsync(["--headless", "--open-book", KBookId, "--child", "Nobody", "--data-dir", app.DataFolder]);

        Assert.True(run.ExitCode == 4, run.ToString());
        Assert.Contains("Nobody", run.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes the script lines to a file in the app's folder and adds the script and data directory
    /// arguments after the caller's own.
    /// </summary>
    private static async Task<AppRun> RunAsync(AppProcess app, string[] args, params string[] script)
    {
        var path = Path.Combine(app.Folder, "script.txt");
        await File.WriteAllLinesAsync(path, script);
        return await app.RunAsync([.. args, "--script", path, "--data-dir", app.DataFolder]);
    }

    /// <summary>The starter book's page pictures in page order, as shipped next to the app.</summary>
    private static string[] StarterPages()
    {
        var pack = Path.Combine(AppContext.BaseDirectory, "assets", "packs", "starter");
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(pack, "catalogue.json")));
        var files = catalogue.RootElement.GetProperty("entries").EnumerateArray()
            .ToDictionary(e => e.GetProperty("key").GetString()!, e => e.GetProperty("file").GetString()!);
        using var book = JsonDocument.Parse(File.ReadAllText(Path.Combine(pack, files["book/" + KBookId])));
        // The collection expression reads all pages at once, which it must do before the JSON
        // document is disposed on return.
        return [.. book.RootElement.GetProperty("content").GetProperty("pages").EnumerateArray()
            .Select(p => Path.Combine(pack, files[p.GetProperty("picture").GetString()!]))];
    }

    /// <summary>A decoded screenshot or picture with the few measurements the test needs.</summary>
    private sealed class Picture(ImageResult image)
    {
        public int Width => image.Width;

        public int Height => image.Height;

        public static Picture Load(string path) => new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue));

        /// <summary>
        /// Pixels are three bytes each, row after row from the top. An x beyond the width would
        /// read from the next row, so callers keep within the image.
        /// </summary>
        public (int R, int G, int B) At(int x, int y)
        {
            var i = ((y * image.Width) + x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }

        /// <summary>
        /// The tolerance applies to each channel by itself, not to the sum of the differences.
        /// </summary>
        public bool IsNear(int x, int y, (int R, int G, int B) colour, int tolerance)
        {
            var (r, g, b) = At(x, y);
            return Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance;
        }

        /// <summary>
        /// Weighs the channels by how bright they look to the eye; the weights add up to 1, so the
        /// result runs from 0 to 255.
        /// </summary>
        public double Brightness(int x, int y)
        {
            var (r, g, b) = At(x, y);
            return (0.299 * r) + (0.587 * g) + (0.114 * b);
        }

        /// <summary>
        /// The first and last pixel of a row, between two columns, where the brightness jumps: the edges of
        /// the pages, whose soft shadow fades out gently while the page itself starts at once.
        /// </summary>
        public (int First, int Last) HorizontalSpan(int y, int from, int to) => Span(i => Brightness(i, y), from, to);

        public (int First, int Last) VerticalSpan(int x, int from, int to) => Span(i => Brightness(x, i), from, to);

        /// <summary>
        /// Searches inwards from both ends for neighbours that differ by more than 15, and steps
        /// one pixel further in. If the table ends at 139 and the page covers 140 to 1139, the
        /// first jump is found at 139 and gives 140, and the last is found at 1140 and gives 1139.
        /// With no such jump, First throws.
        /// </summary>
        private static (int First, int Last) Span(Func<int, double> brightness, int from, int to)
        {
            const double edge = 15;
            var first = Enumerable.Range(from, to - from).First(i => Math.Abs(brightness(i + 1) - brightness(i)) > edge) + 1;
            var last = Enumerable.Range(from, to - from).Reverse().First(i => Math.Abs(brightness(i) - brightness(i - 1)) > edge) - 1;
            return (first, last);
        }

        /// <summary>
        /// Whether a region of this picture looks like the picture in <paramref name="file"/> scaled into it:
        /// the average colours of a 6 by 6 grid agree, away from the region's edges where the spine shades it.
        /// </summary>
        public bool Matches(string file, int x, int y, int width, int height)
        {
            var other = Load(file);
            const int grid = 6;
            double difference = 0;
            // Only cells 1 to 4 in each direction are compared, 16 of the 36, which leaves out the
            // outer ring.
            for (var gy = 1; gy < grid - 1; gy++)
            {
                for (var gx = 1; gx < grid - 1; gx++)
                {
                    // Both cells are the same fraction of their own picture, so the two sizes need
                    // not agree. In a region 500 wide, each cell is 83 wide and the first one
                    // compared starts 83 in.
                    var a = Average(x + (gx * width / grid), y + (gy * height / grid), width / grid, height / grid);
                    var b = other.Average(gx * other.Width / grid, gy * other.Height / grid, other.Width / grid, other.Height / grid);
                    difference += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                }
            }

            // Divides by 16 cells times 3 channels, so the mean difference per channel must be
            // under 3: a total of 143 passes and 144 does not.
            return difference / ((grid - 2) * (grid - 2) * 3) < 3;
        }

        /// <summary>
        /// Samples every second pixel in both directions, about a quarter of the cell, which is
        /// enough for a mean. A cell of no size gives NaN, and the comparison in Matches is then
        /// false.
        /// </summary>
        private (double R, double G, double B) Average(int x, int y, int width, int height)
        {
            double r = 0, g = 0, b = 0;
            var count = 0;
            for (var py = y; py < y + height; py += 2)
            {
                for (var px = x; px < x + width; px += 2)
                {
                    var (pr, pg, pb) = At(px, py);
                    r += pr;
                    g += pg;
                    b += pb;
                    count++;
                }
            }

            return (r / count, g / count, b / count);
        }
    }
}
