/*
 * Times a full catalogue load from files on disk to a ready repository, once per threading mode.
 * Run writes one synthetic pack and has Measure load it repeatedly, first in a deterministic world
 * and then in one that is not. Each repetition builds its own world, loader and repository, so
 * nothing loaded in one run is left for the next. The pack is shared, and writing it stays outside
 * the timing.
 */
using System.Diagnostics;
using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;

namespace Larkspire.Bench.Catalogue;

/// <summary>
/// The whole catalogue load as the app does it: read the pack's catalogue, find the labelled records, read and
/// build each one through the asset loader, frame by frame until the repository is ready.
/// </summary>
internal static class CatalogueLoadBenchmark
{
    /// <summary>
    /// The time step handed to each frame; the loop does not wait for it, so frames follow one
    /// another as fast as they finish.
    /// </summary>
    private const float KFrame = 1 / 60f;

    public static void Run(int recordCount, int iterations)
    {
        var pack = Directory.CreateTempSubdirectory("larkspire-bench-pack-").FullName;
        try
        {
            WritePack(pack, recordCount);
            Console.WriteLine($"Catalogue load: {recordCount:N0} book records from one pack, {iterations} runs each");
            Measure("one thread (the headless host)", pack, recordCount, iterations, deterministic: true);
            Measure("thread pool (the window host)", pack, recordCount, iterations, deterministic: false);
        }
        finally
        {
            Directory.Delete(pack, recursive: true);
        }
    }

    private static void Measure(string name, string pack, int recordCount, int iterations, bool deterministic)
    {
        var times = new double[iterations];
        var frames = new int[iterations];
        for (var i = 0; i < iterations; i++)
        {
            // Started before the world is built, so a run's time covers setting up the world and
            // reading the pack's catalogue as well as the records.
            var start = Stopwatch.GetTimestamp();
            using var world = new World(deterministic: deterministic);
            world.Logger.WriteToConsole = false;
            // The repository is given neither world nor loader when it is created, so both are put
            // in place before it.
            world.MakeCurrent();
            AssetLoader.Install(world, AssetCatalogue.FromPacks(ContentPackFormat.Instance, [pack]));
            var repository = new ScriptableBookRepository();
            repository.Init();
            while (!repository.IsReady())
            {
                world.RunFrame(KFrame);
                frames[i]++;
            }

            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Checked after the time is taken; a load that became ready with records missing would
            // otherwise pass for a fast one.
            if (repository.GetAllBooks().Count != recordCount)
            {
                throw new InvalidOperationException($"Loaded {repository.GetAllBooks().Count} of {recordCount} records");
            }
        }

        // Sorting in place makes the indexes below minimum, median and maximum. The median is the
        // upper middle one for an even count: index 5 of 10 runs, and with 2 runs the slower of
        // them.
        Array.Sort(times);
        Console.WriteLine(
            $"  {name,-52} median {times[iterations / 2],8:0.0} ms   min {times[0],8:0.0} ms   max {times[^1],8:0.0} ms" +
            (deterministic ? $"   ready after {frames.Max()} frames" : ""));
    }

    /// <summary>
    /// Writes one file per record and gathers an entry for each, then writes the catalogue that
    /// names them. The books label on each entry is what lets the load find the records.
    /// </summary>
    private static void WritePack(string folder, int recordCount)
    {
        // The records name pictures and clips this pack does not hold; the catalogue load never opens those.
        var catalogue = new PackCatalogue();
        foreach (var record in SyntheticCatalogue.Records(recordCount))
        {
            var file = PackWriter.DefaultBookFile(record);
            var path = Path.Combine(folder, file);
            // The file name may contain folders, and creating one that already exists does
            // nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, PackWriter.Serialize(record));
            catalogue.Entries.Add(new PackEntry { Key = PackWriter.DefaultBookKey(record), File = file, Kind = PackKinds.Book, Labels = [PackFormat.BooksLabel] });
        }

        File.WriteAllText(Path.Combine(folder, PackFormat.CatalogueFileName), PackWriter.Serialize(catalogue));
    }
}
