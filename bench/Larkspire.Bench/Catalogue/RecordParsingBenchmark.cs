/*
 * Serializes a set of synthetic book records to text, then has StopwatchRunner time how long it
 * takes to read them all back and build a BookData from each.
 */
using Larkspire.Catalogue;
using Larkspire.ContentPack;

namespace Larkspire.Bench.Catalogue;

/// <summary>Reading, checking and building the records of a catalogue, without the asset loader around it.</summary>
internal static class RecordParsingBenchmark
{
    public static void Run(int recordCount, int iterations)
    {
        // ToList does the serializing here, outside the timed action; left lazy, it would run
        // again in each pass.
        var texts = SyntheticCatalogue.Records(recordCount).Select(PackWriter.Serialize).ToList();
        Console.WriteLine($"Book records: {recordCount:N0} records of {texts.Average(t => t.Length) / 1024:0.0} KiB on average, {iterations} runs each");
        StopwatchRunner.Report($"read, check and build {recordCount:N0} records", iterations, () =>
        {
            foreach (var text in texts)
            {
                // A failed read ends the run, because skipping the record would make the timing
                // look better.
                var record = PackReader.ReadBook(text).Value ?? throw new InvalidOperationException("A synthetic record failed to read");
                _ = BookDataFactory.Create(record);
            }
        });
    }
}
