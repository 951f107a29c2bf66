using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Larkspire.ContentPack;
using Larkspire.ContentTool.Narration;

namespace Larkspire.Bench.ReadAlongAccuracy;

/// <summary>
/// Entry point of "read-along-accuracy": how near the content tool's aligner puts word starts to where they are
/// said. Every narrated page of a pack (the starter pack unless <c>--pack DIR</c>) is spoken by festival and by
/// espeak-ng through its library, whose own word times are the references; the aligner then times the same clips
/// from their sound alone. The pages of <c>hand-starts.txt</c> beside this file, whose starts were read off
/// festival's clips by hand, are a third reference.
/// Spoken clips are kept in a cache folder between runs (<c>--fresh</c> speaks them again); <c>--worst N</c> lists
/// the N pages with the farthest word start.
/// </summary>
internal static class ReadAlongAccuracyBenchmark
{
    private const float KNearSeconds = 0.150f;
    private const double KMedianTargetMs = 80;
    private const double KNearTarget = 0.90;

    public static int Run(string[] args)
    {
        var root = BenchApp.RepositoryRoot();
        if (ProcessRunner.Find("festival", Environment.GetEnvironmentVariable("PATH")) is not { } program)
        {
            Console.Error.WriteLine("festival is not installed (apt-get install festival festvox-us-slt-hts)");
            return 1;
        }

        var festival = new FestivalVoice(program);
        var cache = Path.Combine(Path.GetTempPath(), "larkspire-bench-read-along-accuracy");
        if (args.Contains("--fresh") && Directory.Exists(cache))
        {
            Directory.Delete(cache, recursive: true);
        }

        Directory.CreateDirectory(cache);
        var pack = Option(args, "--pack") ?? Path.Combine(root, "assets", "packs", "starter");
        var texts = PageTexts(pack);
        var worst = Option(args, "--worst") is { } shown && int.TryParse(shown, out var pages) ? pages : 0;
        Console.WriteLine($"Aligning {texts.Count} pages of {Path.GetFileName(Path.TrimEndingDirectorySeparator(pack))}");
        AgainstOwnTimes($"festival {FestivalVoice.VoiceName}", festival, cache, texts, worst);
        if (ProcessRunner.Find("espeak-ng", Environment.GetEnvironmentVariable("PATH")) is { } espeak && EspeakLibrary.Load() is { } library)
        {
            AgainstOwnTimes("espeak-ng en-us (its library's word positions)", new EspeakVoice(espeak, "en-us", library), cache, texts, worst);
        }
        else
        {
            Console.WriteLine("  espeak-ng or its library is not installed: no comparison with its times");
        }

        var hand = HandStarts(Path.Combine(root, "bench", "Larkspire.Bench", "ReadAlongAccuracy", "hand-starts.txt"));
        var alignedOffHand = new List<float>();
        var festivalOffHand = new List<float>();
        foreach (var (text, starts) in hand)
        {
            var (wave, told) = Spoken(festival, cache, text);
            var aligned = SpeechAligner.Align(wave, text.Split(' '));
            for (var i = 0; i < starts.Length && i < aligned.Count; i++)
            {
                alignedOffHand.Add(aligned[i].Start - starts[i]);
                if (i < told.Count)
                {
                    festivalOffHand.Add(told[i].Start - starts[i]);
                }
            }
        }

        Console.WriteLine($"Festival's clips of the {hand.Count} pages of hand-starts.txt");
        Report($"aligned against the hand-measured starts of {hand.Count} pages", alignedOffHand, 0);
        Report($"festival's own times against the same hand-measured starts", festivalOffHand, 0);
        return 0;
    }

    /// <summary>Speaks every text with a voice that tells its word times, and reports how far the aligner's starts are from them.</summary>
    private static void AgainstOwnTimes(string name, ISpeechVoice voice, string cache, List<string> texts, int worst)
    {
        var offs = new List<float>();
        var pages = new List<(float Off, string Page)>();
        var skipped = 0;
        foreach (var text in texts)
        {
            var (wave, told) = Spoken(voice, cache, text);
            var words = text.Split(' ');
            if (told.Count != words.Length || told.Where((w, i) => Letters(w.Text) != Letters(words[i])).Any())
            {
                skipped++;
                continue;
            }

            var aligned = SpeechAligner.Align(wave, words);
            var off = aligned.Select((w, i) => w.Start - told[i].Start).ToArray();
            offs.AddRange(off);
            pages.Add((off.Max(MathF.Abs), string.Join(' ', aligned.Select((w, i) => string.Create(CultureInfo.InvariantCulture, $"{w.Text}[{w.Start:0.00}/{told[i].Start:0.00}]")))));
        }

        Report($"aligned against {name}", offs, skipped);
        if (worst > 0)
        {
            Console.WriteLine($"  the {worst} pages with the farthest word start, each word [aligned/told]:");
            foreach (var (off, page) in pages.OrderByDescending(w => w.Off).Take(worst))
            {
                Console.WriteLine($"    {off * 1000:0} ms: {page}");
            }
        }
    }

    /// <summary>Reports how far off the starts are; <paramref name="off"/> holds each start less its reference.</summary>
    private static void Report(string what, List<float> off, int skipped)
    {
        if (off.Count == 0)
        {
            Console.WriteLine($"  {what}: no words");
            return;
        }

        var bias = off.Order().ElementAt(off.Count / 2) * 1000;
        var sorted = off.Select(MathF.Abs).Order().ToArray();
        var median = sorted[sorted.Length / 2] * 1000;
        var p90 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.9))] * 1000;
        var near = sorted.Count(o => o <= KNearSeconds) / (double)off.Count;
        var met = median < KMedianTargetMs && near >= KNearTarget;
        Console.WriteLine(
            $"  {what}: {off.Count} word starts{(skipped > 0 ? $" ({skipped} pages skipped: the voice told other words than the page's)" : "")}; "
            + $"off by median {median:0} ms, 90th percentile {p90:0} ms, max {sorted[^1] * 1000:0} ms, median signed {bias:+0;-0} ms (late +); within {KNearSeconds * 1000:0} ms {near:0.0%} "
            + $"(target median < {KMedianTargetMs:0} ms and >= {KNearTarget:0%} within: {(met ? "met" : "NOT met")})");
    }

    /// <summary>The clip a voice makes of a text and the times it tells, from the cache when it was spoken before.</summary>
    private static (WaveSamples Wave, IReadOnlyList<SpokenWord> Told) Spoken(ISpeechVoice voice, string cache, string text)
    {
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes($"{voice.Id}\n{text}")))[..32];
        var wav = Path.Combine(cache, hash + ".wav");
        var times = Path.ChangeExtension(wav, ".times");
        if (!File.Exists(wav) || !File.Exists(times))
        {
            var told = voice.Speak(text, wav)!;
            File.WriteAllLines(times, told.Words.Select(w => string.Create(CultureInfo.InvariantCulture, $"{w.Start}\t{w.End}\t{w.Text}")));
        }

        var words = File.ReadAllLines(times)
            .Select(line => line.Split('\t'))
            .Select(c => new SpokenWord(c[2], float.Parse(c[0], CultureInfo.InvariantCulture), float.Parse(c[1], CultureInfo.InvariantCulture)))
            .ToList();
        return (WaveSamples.Read(wav), words);
    }

    /// <summary>The spoken words of every timed page of a pack, one text per page.</summary>
    private static List<string> PageTexts(string pack)
    {
        var texts = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(pack, "read-along"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (ReadAlongReader.Read(File.ReadAllText(file)).Value is { } record)
            {
                texts.AddRange(record.Pages.Where(p => p.Words.Count > 0).Select(p => string.Join(' ', p.Words.Select(w => w.Text))));
            }
        }

        return texts;
    }

    /// <summary>Lines of a text, a tab and its words' starts in seconds; lines starting with # are notes.</summary>
    private static List<(string Text, float[] Starts)> HandStarts(string path) =>
    [
        .. File.ReadAllLines(path)
            .Where(line => line.Length > 0 && !line.StartsWith('#'))
            .Select(line => line.Split('\t'))
            .Select(c => (c[0], c[1].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray())),
    ];

    private static string Letters(string word) => new([.. word.Where(char.IsLetterOrDigit).Select(char.ToLowerInvariant)]);

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
