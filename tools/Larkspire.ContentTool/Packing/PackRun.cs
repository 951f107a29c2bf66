/*
 * Runs the jobs in parallel, gathers books and failures in concurrent bags, and does everything
 * after that on the calling thread. Duplicates are settled first, then notes and errors are
 * printed, the pack is written and the totals are reported. Because books finish in no fixed
 * order, whatever is printed or chosen from the bags is sorted first. One failed book does not
 * stop the others.
 */
using System.Collections.Concurrent;
using Larkspire.ContentPack;
using Larkspire.ContentTool.Narration;
using Larkspire.ContentTool.Typesetting;
using Spectre.Console;

namespace Larkspire.ContentTool.Packing;

/// <summary>
/// Makes every book in parallel with a progress display, writes those that succeeded into the pack, and
/// reports each failed book in one line. The exit status is 1 when any book failed.
/// </summary>
internal sealed class PackRun(IAnsiConsole console, AndikaFonts fonts, Narrator? narrator)
{
    /// <summary>
    /// Returns 0 only if at least one book was made, the pack was written and no failure was
    /// recorded. An empty job list counts as an error.
    /// </summary>
    public int Run(IReadOnlyList<BookJob> jobs, string packFolder, bool withRepository = false, IReadOnlyList<PackFile>? libraryFiles = null)
    {
        var built = new ConcurrentBag<BuiltBook>();
        var failures = new ConcurrentBag<(string Name, string Message)>();
        var builder = new BookBuilder(fonts, narrator);

        // The callbacks are called from several threads at once, so they must bear that. bookDone
        // runs for failed jobs too, which lets the book bar reach its end.
        void MakeAll(Action<int> planned, Action pageDone, Action bookDone) =>
            Parallel.ForEach(
                jobs,
                new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
                job =>
                {
                    try
                    {
                        var plan = job.Plan();
                        planned(plan.Pages.Count);
                        built.Add(builder.Build(plan, pageDone));
                    }
                    catch (BookProblem problem)
                    {
                        // A BookProblem's message is used as it stands, while other exceptions get
                        // the job's name in front.
                        failures.Add((job.Name, problem.Message));
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        failures.Add((job.Name, $"{job.Name}: {e.Message}"));
                    }
                    finally
                    {
                        bookDone();
                    }
                });

        if (console.Profile.Capabilities.Interactive)
        {
            console.Progress()
                .AutoClear(false)
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
                .Start(context =>
                {
                    var books = context.AddTask("Books", maxValue: Math.Max(1, jobs.Count));
                    var pages = context.AddTask("Pages", maxValue: 1);
                    var pageTotal = 0;
                    // Plans are read while pages are already being made, so the page total grows
                    // as it goes. The lock keeps the sum and the bar's maximum in step when two
                    // plans arrive together.
                    var gate = new Lock();
                    MakeAll(
                        count =>
                        {
                            lock (gate)
                            {
                                pageTotal += count;
                                pages.MaxValue = pageTotal;
                            }
                        },
                        () => pages.Increment(1),
                        () => books.Increment(1));
                    // A failed book leaves its remaining pages uncounted, so both bars are filled
                    // by hand at the end.
                    books.Value = books.MaxValue;
                    pages.Value = pages.MaxValue;
                });
        }
        else
        {
            MakeAll(_ => { }, () => { }, () => { });
        }

        var unique = new List<BuiltBook>();
        // Books sharing an Id cannot all go into the pack. The one with the lowest BookId in
        // ordinal order is kept, and the whole group adds a single failure, so three clashing
        // books count as one.
        foreach (var group in built.GroupBy(b => b.Record.Id, StringComparer.Ordinal))
        {
            var ordered = group.OrderBy(b => b.Record.BookId, StringComparer.Ordinal).ToList();
            unique.Add(ordered[0]);
            if (ordered.Count == 1)
            {
                continue;
            }

            failures.Add((ordered[0].Record.Id, $"{group.Key}: {ordered.Count} books have this Id ({string.Join(", ", ordered.Select(b => $"{b.Record.BookId}/{b.Record.LanguageId}"))}); only {ordered[0].Record.BookId}/{ordered[0].Record.LanguageId} is written"));
        }

        var output = console.Profile.Out.Writer;
        foreach (var note in unique.SelectMany(b => b.Notes).Order(StringComparer.Ordinal))
        {
            output.WriteLine($"note: {note}");
        }

        foreach (var (_, message) in failures.OrderBy(f => f.Name, StringComparer.Ordinal))
        {
            output.WriteLine($"error: {message}");
        }

        // Leaves before the pack is touched, so an earlier build in the folder survives a run in
        // which every book failed.
        if (unique.Count == 0)
        {
            output.WriteLine(jobs.Count == 0 ? "error: no books found" : $"error: no book could be made; nothing was written to {packFolder}");
            return 1;
        }

        try
        {
            PackAssembler.Write(packFolder, unique, withRepository, libraryFiles);
        }
        catch (PackFormatException e)
        {
            output.WriteLine($"error: the pack could not be written: {e.Message}");
            return 1;
        }

        var pictures = unique.Sum(b => b.Files.Count(f => f.Kind == PackKinds.Sprite));
        var clips = unique.Sum(b => b.Files.Count(f => f.Kind == PackKinds.Audio));
        // Summed as long because a large library can pass the 2 GB that an int holds.
        var bytes = unique.Sum(b => b.Files.Sum(f => (long)f.Contents.Length));
        output.WriteLine(
            $"Made {unique.Count} book{(unique.Count == 1 ? "" : "s")} ({pictures} pictures, {clips} narration clips, {bytes / 1048576.0:0.0} MB) in {packFolder}");
        if (Voicing(unique) is { } voicing)
        {
            output.WriteLine(voicing);
        }

        // The books that succeeded are already in the pack by now; the status only reports that
        // some are missing.
        if (!failures.IsEmpty)
        {
            output.WriteLine($"{failures.Count} book{(failures.Count == 1 ? "" : "s")} failed; see the errors above");
            return 1;
        }

        return 0;
    }

    /// <summary>Which languages of the books made were narrated, by which voice, and which had no voice; null when none asked for narration.</summary>
    private static string? Voicing(IEnumerable<BuiltBook> books)
    {
        // Keeps the null voices, which stand for a language nobody could speak, and drops only the
        // empty ones.
        var wanted = books.Where(b => b.Voice != "").ToList();
        if (wanted.Count == 0)
        {
            return null;
        }

        // Many books share a language and voice, so each pair is listed once.
        var voiced = wanted.Where(b => b.Voice is not null).Select(b => $"{b.Record.LanguageId} ({b.Voice})").Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        var unvoiced = wanted.Where(b => b.Voice is null).Select(b => b.Record.LanguageId).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        return $"Narrated in: {(voiced.Count == 0 ? "none" : string.Join(", ", voiced))}" + (unvoiced.Count == 0 ? "" : $"; no voice for: {string.Join(", ", unvoiced)}");
    }
}
