/*
 * Times how long a catalogue takes to go from files on disk to an installed asset loader while
 * frames keep running. Run writes three packs under one temporary root: a large library and two
 * hostile catalogues. Measure loads each in a fresh world per run and throws unless the loader
 * ends with the expected number of entries. For the library that number comes from WriteLibrary;
 * for the refused catalogues it is 0. Only the library's median is held against the target.
 */
using System.Diagnostics;
using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;

namespace Larkspire.Bench.Catalogue;

/// <summary>
/// Reading the packs' catalogue at start, as the window host does it (off the main thread, frames running):
/// a library of 10,000 books shaped like the built-in pack's (a record, a cover, a preview and a picture and a
/// clip per page, about 22 entries a book), and two catalogues made to hurt, which must be refused quickly.
/// </summary>
internal static class CatalogueReadBenchmark
{
    private const float KFrame = 1 / 60f;
    /// <summary>
    /// A miss is only printed: it throws nothing and Run returns no result.
    /// </summary>
    private const double KTargetMs = 1000;

    public static void Run(int bookCount, int iterations)
    {
        var root = Directory.CreateTempSubdirectory("larkspire-bench-catalogue-").FullName;
        try
        {
            var library = Path.Combine(root, "library");
            var entries = WriteLibrary(library, bookCount);
            Console.WriteLine($"Catalogue read: {bookCount:N0} books, {entries:N0} entries, {new FileInfo(Path.Combine(library, PackFormat.CatalogueFileName)).Length / 1048576.0:0.0} MiB, {iterations} runs");
            var median = Measure("until the loader is installed", library, iterations, expectedEntries: entries);
            Console.WriteLine($"  {"ready in",-52} {median,8:0.0} ms   target <= {KTargetMs:0} ms   {(median <= KTargetMs ? "met" : "MISSED")}");

            var deep = Path.Combine(root, "deep");
            // Joining 40,000 one-letter parts with slashes gives a file name of 79,999 characters
            // in a single entry, so the cost lies in the depth of the path and not in the number
            // of entries.
            WriteCatalogue(deep, $$"""{ "entries": [ { "key": "deep", "file": "{{string.Join('/', Enumerable.Repeat("d", 40_000))}}", "kind": "text" } ] }""");
            Measure("one entry whose name has 40,000 parts", deep, iterations, expectedEntries: 0);

            var wide = Path.Combine(root, "wide");
            // Each entry is short and has its own key and file, so here the sheer count is what
            // the reader has to refuse.
            WriteCatalogue(wide, "{ \"entries\": [" + string.Join(",", Enumerable.Range(0, 1_000_000).Select(i => $"{{\"key\":\"k{i}\",\"file\":\"f{i}\",\"kind\":\"text\"}}")) + "] }");
            Measure("1,000,000 plain entries (refused)", wide, iterations, expectedEntries: 0);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Returns the median in milliseconds; iterations must be at least 1, since the first and last
    /// times are read without a check.
    /// </summary>
    private static double Measure(string name, string pack, int iterations, int expectedEntries)
    {
        var times = new double[iterations];
        long allocated = 0;
        for (var i = 0; i < iterations; i++)
        {
            using var world = new World(deterministic: false);
            world.Logger.WriteToConsole = false;
            // The counter covers the whole process, so it includes what the reader allocates off
            // the main thread, and also what the frames allocate meanwhile.
            var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            var start = Stopwatch.GetTimestamp();
            var load = CatalogueLoad.Start(world, [pack]);
            while (!load.IsLoaded)
            {
                // A frame every millisecond: fine enough to time, and no spinning main thread taking the reader's core.
                world.RunFrame(KFrame);
                // The end of the load is noticed only between frames, so each time can run over by
                // about one sleep and one frame.
                Thread.Sleep(1);
            }

            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Keeps the highest figure of the runs, not their median.
            allocated = Math.Max(allocated, GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore);
            // Asked for only once the load reports that it is done, because the loader is
            // installed by the load itself.
            var found = world.Services.Get<AssetLoader>().Catalogue.Locations.Count;
            if (found != expectedEntries)
            {
                throw new InvalidOperationException($"{name}: {found} entries, not {expectedEntries}");
            }
        }

        // Read before the sort, which reorders the array in place and would lose which run came
        // first.
        var first = times[0];
        Array.Sort(times);
        Console.WriteLine(
            $"  {name,-52} median {times[iterations / 2],8:0.0} ms   min {times[0],8:0.0} ms   max {times[^1],8:0.0} ms   " +
            $"first {first,8:0.0} ms   {allocated / 1048576.0,7:0.0} MiB allocated");
        return times[iterations / 2];
    }

    /// <summary>Writes the catalogue of a library; the catalogue read opens none of the files it names.</summary>
    private static int WriteLibrary(string folder, int bookCount)
    {
        // The fixed seed gives the same page counts on each run, so the figures of separate runs
        // compare the same library.
        var random = new Random(7);
        var catalogue = new PackCatalogue();
        catalogue.Entries.Add(new PackEntry { Key = PackFormat.BookRepositoryKey, File = PackFormat.BookRepositoryFileName, Kind = PackKinds.Text });
        for (var b = 0; b < bookCount; b++)
        {
            var id = $"book-number-{b:D5}";
            // Next(6) gives 0 to 5, so a book has 7 to 12 pages. With two entries a page and three
            // for the book, that is 17 to 27 entries, 22 on average.
            var pages = 7 + random.Next(6);
            for (var p = 0; p < pages; p++)
            {
                catalogue.Entries.Add(new PackEntry { Key = $"{id}/en/audio/{p:D3}", File = $"audio/{id}/en/{p:D3}.ogg", Kind = PackKinds.Audio });
                catalogue.Entries.Add(new PackEntry { Key = $"{id}/en/pages/{p:D3}", File = $"pictures/{id}/en/{p:D3}.jpg", Kind = PackKinds.Sprite });
            }

            catalogue.Entries.Add(new PackEntry { Key = $"{id}/en/cover", File = $"pictures/{id}/en/cover.jpg", Kind = PackKinds.Sprite });
            catalogue.Entries.Add(new PackEntry { Key = $"{id}/en/preview", File = $"pictures/{id}/en/preview.jpg", Kind = PackKinds.Sprite });
            catalogue.Entries.Add(new PackEntry { Key = $"book/{id}en", File = $"books/{id}en.json", Kind = PackKinds.Book, Labels = [PackFormat.BooksLabel] });
        }

        WriteCatalogue(folder, PackWriter.Serialize(catalogue));
        // Counts the repository entry as well as the books' own; Measure expects exactly this
        // number in the loader.
        return catalogue.Entries.Count;
    }

    private static void WriteCatalogue(string folder, string json)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PackFormat.CatalogueFileName), json);
    }
}
