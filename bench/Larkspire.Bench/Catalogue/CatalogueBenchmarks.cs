namespace Larkspire.Bench.Catalogue;

/// <summary>Entry point of "catalogue": the catalogue read at 10,000 books, the library query at 10,000 books and catalogue loading at 1,000 records.</summary>
internal static class CatalogueBenchmarks
{
    public static int Run(string[] args)
    {
        var quick = args.Contains("--quick");
        CatalogueReadBenchmark.Run(bookCount: 10_000, iterations: quick ? 3 : 10);
        Console.WriteLine();
        LibraryQueryBenchmark.Run(bookCount: 10_000, iterations: quick ? 20 : 200);
        Console.WriteLine();
        RecordParsingBenchmark.Run(recordCount: 1_000, iterations: quick ? 3 : 20);
        Console.WriteLine();
        CatalogueLoadBenchmark.Run(recordCount: 1_000, iterations: quick ? 2 : 10);
        return 0;
    }
}
