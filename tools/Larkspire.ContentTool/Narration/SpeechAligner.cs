namespace Larkspire.ContentTool.Narration;

/// <summary>
/// Finds word times in a clip whose synthesizer told none: the clip is split into speech and silences by its
/// loudness, each silence long enough to be a pause is given to the word boundary that the words' lengths put
/// nearest to it, and the words between two such pauses share the speech between them by their lengths.
/// </summary>
internal static class SpeechAligner
{
    private const float FrameSeconds = 0.01f;

    /// <summary>A quieter stretch shorter than this is a stop inside a word, not a pause.</summary>
    private const int MinPauseFrames = 6;

    /// <summary>A louder stretch shorter than this is a click, not speech.</summary>
    private const int MinSpeechFrames = 2;

    private const float SilenceFraction = 0.06f;

    public static IReadOnlyList<SpokenWord> Align(WaveSamples wave, IReadOnlyList<string> words)
    {
        if (words.Count == 0)
        {
            return [];
        }

        var duration = wave.Samples.Length / (float)wave.SampleRate;
        var speech = Speech(wave);
        if (speech.Count == 0)
        {
            speech = [(0f, duration)];
        }

        var weights = words.Select(Weight).ToArray();
        var total = weights.Sum();
        var boundaries = new float[words.Count - 1];
        var cumulative = 0f;
        for (var k = 0; k < boundaries.Length; k++)
        {
            cumulative += weights[k];
            boundaries[k] = cumulative / total;
        }

        var voiced = speech.Sum(s => s.End - s.Start);

        // Anchors: (boundary index, voiced seconds before it, pause start, pause end). The clip's ends are anchors too.
        var anchors = new List<(int Boundary, float Voiced, float PauseStart, float PauseEnd)> { (-1, 0, speech[0].Start, speech[0].Start) };
        var before = 0f;
        var tolerance = 1.5f / words.Count;
        for (var g = 0; g + 1 < speech.Count; g++)
        {
            before += speech[g].End - speech[g].Start;
            var fraction = before / voiced;
            var best = -1;
            var bestDistance = float.MaxValue;
            for (var k = anchors[^1].Boundary + 1; k < boundaries.Length; k++)
            {
                var distance = MathF.Abs(boundaries[k] - fraction) - (EndsClause(words[k]) ? 0.5f / words.Count : 0);
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = k;
                }
            }

            if (best >= 0 && bestDistance < tolerance)
            {
                anchors.Add((best, before, speech[g].End, speech[g + 1].Start));
            }
        }

        anchors.Add((words.Count - 1, voiced, speech[^1].End, speech[^1].End));

        var ends = new float[words.Count];
        var starts = new float[words.Count];
        starts[0] = speech[0].Start;
        ends[^1] = speech[^1].End;
        for (var a = 0; a + 1 < anchors.Count; a++)
        {
            var (fromBoundary, fromVoiced, _, _) = anchors[a];
            var (toBoundary, toVoiced, pauseStart, pauseEnd) = anchors[a + 1];
            var fromFraction = fromBoundary < 0 ? 0 : boundaries[fromBoundary];
            var toFraction = toBoundary >= boundaries.Length ? 1 : boundaries[toBoundary];
            for (var k = fromBoundary + 1; k < toBoundary; k++)
            {
                var share = toFraction > fromFraction ? (boundaries[k] - fromFraction) / (toFraction - fromFraction) : 0;
                var at = AtVoiced(speech, fromVoiced + (share * (toVoiced - fromVoiced)));
                ends[k] = at;
                starts[k + 1] = at;
            }

            if (toBoundary < boundaries.Length)
            {
                ends[toBoundary] = pauseStart;
                starts[toBoundary + 1] = pauseEnd;
            }
        }

        return [.. words.Select((w, i) => new SpokenWord(w, Round(starts[i]), Round(MathF.Max(starts[i], ends[i]))))];
    }

    /// <summary>
    /// Moves each word's start forward out of a silence into its first sound, and its end back to its last, for
    /// a synthesizer whose word positions include the pause before a word.
    /// </summary>
    public static IReadOnlyList<SpokenWord> Trim(WaveSamples wave, IReadOnlyList<SpokenWord> words)
    {
        var speech = Speech(wave);
        if (speech.Count == 0)
        {
            return words;
        }

        return
        [
            .. words.Select(word =>
            {
                var start = speech.FirstOrDefault(s => s.End > word.Start) is var (from, _) && from > word.Start && from < word.End ? from : word.Start;
                var end = speech.LastOrDefault(s => s.Start < word.End) is var (_, to) && to < word.End && to > start ? to : word.End;
                return word with { Start = Round(start), End = Round(end) };
            }),
        ];
    }

    /// <summary>The stretches of speech, in seconds.</summary>
    internal static List<(float Start, float End)> Speech(WaveSamples wave)
    {
        var frameLength = Math.Max(1, (int)(wave.SampleRate * FrameSeconds));
        var frames = wave.Samples.Length / frameLength;
        var loudness = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            var sum = 0.0;
            for (var i = f * frameLength; i < (f + 1) * frameLength; i++)
            {
                sum += wave.Samples[i] * wave.Samples[i];
            }

            loudness[f] = (float)Math.Sqrt(sum / frameLength);
        }

        var threshold = MathF.Max(0.002f, (frames == 0 ? 0 : loudness.Max()) * SilenceFraction);
        var runs = new List<(int Start, int End)>();
        for (var f = 0; f < frames; f++)
        {
            if (loudness[f] < threshold)
            {
                continue;
            }

            var start = f;
            while (f < frames && loudness[f] >= threshold)
            {
                f++;
            }

            if (f - start < MinSpeechFrames)
            {
                continue;
            }

            if (runs.Count > 0 && start - runs[^1].End < MinPauseFrames)
            {
                runs[^1] = (runs[^1].Start, f);
            }
            else
            {
                runs.Add((start, f));
            }
        }

        var seconds = frameLength / (float)wave.SampleRate;
        return [.. runs.Select(r => (r.Start * seconds, r.End * seconds))];
    }

    private static float AtVoiced(List<(float Start, float End)> speech, float voiced)
    {
        foreach (var (start, end) in speech)
        {
            if (voiced <= end - start)
            {
                return start + voiced;
            }

            voiced -= end - start;
        }

        return speech[^1].End;
    }

    /// <summary>Roughly how long a word takes to say: its letters and digits, and a little for any word.</summary>
    private static float Weight(string word) => 1.5f + word.Count(char.IsLetterOrDigit);

    private static bool EndsClause(string word) =>
        word.TrimEnd('"', '\'', '\u201D', '\u2019', ')').LastOrDefault() is '.' or ',' or '!' or '?' or ';' or ':' or '\u2026';

    private static float Round(float seconds) => MathF.Round(seconds, 3);
}
