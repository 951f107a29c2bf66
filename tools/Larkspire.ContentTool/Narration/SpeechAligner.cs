namespace Larkspire.ContentTool.Narration;

/// <summary>
/// Finds word times in a clip whose synthesizer told none. The words share the clip's sound in order, their
/// starts chosen together by dynamic programming over the frames where a word may begin, at the least total cost:
/// a word should last about as long as its spelling says (<see cref="WordLength"/>) and hold about as many
/// loudness peaks as it has syllables; a pause is likely between words, more so after a comma or a full stop;
/// a word may hold only short silences (the stops of its consonants); and where words run together, the next
/// one begins in a dip of the loudness.
/// </summary>
internal static class SpeechAligner
{
    /// <summary>Raised whenever the aligner finds other times for the same clip, so cached aligned clips are aligned again.</summary>
    public const int Version = 2;

    /// <summary>A silence inside a word longer than this (in frames) is held against it, as a likely pause between words.</summary>
    private const int InnerSilenceFrames = 8;

    /// <summary>A silence at least this long (in frames) is a pause, left out of the time the words share.</summary>
    private const int PauseFrames = 12;

    /// <summary>Silences up to this long (in frames) are as common inside words as between them.</summary>
    private const int ShortSilenceFrames = 5;

    /// <summary>A silence this long (in frames) or longer is as sure a boundary as a silence gets.</summary>
    private const int SurePauseFrames = 25;

    /// <summary>How far (in frames) on either side of a frame the loudness is looked at to tell a dip.</summary>
    private const int DipReach = 6;

    /// <summary>A dip this deep (in dB) is as good a boundary between running words as a dip gets.</summary>
    private const float DeepDip = 6f;

    /// <summary>Syllable peaks must stand this far (in dB) above the dips around them.</summary>
    private const float Prominence = 4f;

    /// <summary>How a word's length may stray from its expected length: a share of it, and some frames whatever the word.</summary>
    private const float LengthSpread = 0.35f;

    private const float LengthSpreadFrames = 6f;

    /// <summary>
    /// In running speech a word's first sound begins as the loudness falls into the dip, some frames ahead of
    /// the dip's quietest point.
    /// </summary>
    private const int RunningLead = 2;

    private const float PauseReward = 1.5f;
    private const float PhrasePauseReward = 2f;
    private const float PhraseWithoutPauseCost = 1.5f;
    private const float RunningBoundaryCost = 0.25f;
    private const float InnerSilenceCost = 0.1f;
    private const float SyllableCost = 0.5f;

    /// <summary>
    /// The most words times frames aligned by their sound (some minutes of speech in one clip); a longer text only
    /// shares the sound out by its words' lengths, rather than take memory and minutes for one page.
    /// </summary>
    private const long MostCells = 20_000_000;

    /// <summary>No word is looked for longer than this many times its expected length (plus a pause's worth).</summary>
    private const float LongestWord = 5f;

    public static IReadOnlyList<SpokenWord> Align(WaveSamples wave, IReadOnlyList<string> words)
    {
        if (words.Count == 0)
        {
            return [];
        }

        var loudness = Loudness.Of(wave);
        var first = Array.IndexOf(loudness.Silent, false);
        var last = Array.LastIndexOf(loudness.Silent, false) + 1;
        if (first < 0 || loudness.Silent.Count(s => !s) < words.Count)
        {
            return Spread(words, 0, wave.Samples.Length / (float)wave.SampleRate);
        }

        if ((long)words.Count * (loudness.Count + 1) > MostCells)
        {
            return Spread(words, first * loudness.SecondsPerFrame, last * loudness.SecondsPerFrame);
        }

        var starts = Starts(loudness, words, first, last);
        var step = loudness.SecondsPerFrame;
        var silentBefore = SilentBefore(loudness.Silent);
        return
        [
            .. words.Select((w, i) =>
            {
                var end = i + 1 < words.Count ? starts[i + 1] - silentBefore[starts[i + 1]] : last;
                return new SpokenWord(w, Round(starts[i] * step), Round(Math.Max(starts[i], end) * step));
            }),
        ];
    }

    /// <summary>The frame each word begins at: the cheapest way through the clip from its first sound to its last.</summary>
    private static int[] Starts(Loudness loudness, IReadOnlyList<string> words, int first, int last)
    {
        var silent = loudness.Silent;
        var silentBefore = SilentBefore(silent);
        var excess = ExcessSilence(silent);
        var nuclei = loudness.Nuclei(loudness.Smoothed(2), Prominence);
        var syllables = words.Select(WordLength.Syllables).ToArray();
        var expected = ExpectedFrames(words, silent, silentBefore, first, last);
        var reach = expected.Select(e => (int)((LongestWord * e) + SurePauseFrames + InnerSilenceFrames)).ToArray();
        var boundary = BoundaryCosts(loudness, silentBefore, first, last);

        float WordCost(int k, int start, int end)
        {
            var sounding = end - silentBefore[end];
            var length = sounding - start;
            if (length <= 0)
            {
                return float.PositiveInfinity;
            }

            var miss = length - expected[k];
            var spread = (LengthSpread * LengthSpread * expected[k] * expected[k]) + (LengthSpreadFrames * LengthSpreadFrames);
            var peaks = nuclei[end] - nuclei[start] - syllables[k];
            return (miss * miss / spread)
                + (SyllableCost * peaks * peaks / (syllables[k] + 1))
                + (InnerSilenceCost * (excess[sounding] - excess[start]));
        }

        // cost[k, t]: the least cost of the words before k with word k starting at frame t; from[k, t]: where word k - 1 then starts.
        var frames = loudness.Count + 1;
        var cost = new float[words.Count, frames];
        var from = new int[words.Count, frames];
        for (var k = 0; k < words.Count; k++)
        {
            for (var t = 0; t < frames; t++)
            {
                cost[k, t] = float.PositiveInfinity;
            }
        }

        cost[0, first] = 0;
        for (var k = 1; k < words.Count; k++)
        {
            var afterPhrase = WordLength.EndsPhrase(words[k - 1]);
            for (var t = first + 1; t < last; t++)
            {
                if (float.IsPositiveInfinity(boundary[t]))
                {
                    continue;
                }

                var here = boundary[t] + (!afterPhrase ? 0 : silentBefore[t] > 0 ? -PhrasePauseReward * PauseShare(silentBefore[t]) : PhraseWithoutPauseCost);
                for (var s = Math.Max(first, t - reach[k - 1]); s < t; s++)
                {
                    if (float.IsPositiveInfinity(cost[k - 1, s]))
                    {
                        continue;
                    }

                    var total = cost[k - 1, s] + WordCost(k - 1, s, t) + here;
                    if (total < cost[k, t])
                    {
                        cost[k, t] = total;
                        from[k, t] = s;
                    }
                }
            }
        }

        var lastWord = words.Count - 1;
        var best = -1;
        var bestCost = float.PositiveInfinity;
        for (var s = first; s < last; s++)
        {
            var total = cost[lastWord, s] + WordCost(lastWord, s, last);
            if (total < bestCost)
            {
                bestCost = total;
                best = s;
            }
        }

        var starts = new int[words.Count];
        if (best < 0)
        {
            // The words do not fit in the sound within their longest lengths: share it out by their lengths instead.
            var units = words.Select(WordLength.Units).ToArray();
            for (var k = 0; k < words.Count; k++)
            {
                starts[k] = first + (int)((last - first) * units.Take(k).Sum() / units.Sum());
            }

            return starts;
        }

        for (var k = lastWord; k >= 0; k--)
        {
            starts[k] = best;
            best = from[k, best];
        }

        for (var k = 1; k < starts.Length; k++)
        {
            if (silentBefore[starts[k]] == 0)
            {
                starts[k] = Math.Max(starts[k - 1] + 1, starts[k] - RunningLead);
            }
        }

        return starts;
    }

    /// <summary>Each word's expected length in frames: the sound less its pauses, shared by the words' lengths.</summary>
    private static float[] ExpectedFrames(IReadOnlyList<string> words, bool[] silent, int[] silentBefore, int first, int last)
    {
        var pauses = 0;
        for (var t = first + 1; t < last; t++)
        {
            if (!silent[t] && silentBefore[t] >= PauseFrames)
            {
                pauses += silentBefore[t];
            }
        }

        var units = words.Select(WordLength.Units).ToArray();
        var perUnit = Math.Max(1, last - first - pauses) / units.Sum();
        return [.. units.Select(u => MathF.Max(1, u * perUnit))];
    }

    /// <summary>
    /// What it costs for a word to begin at each frame, whatever the words: never in a silence; after one, a
    /// reward that grows with its length; in running speech, less the deeper the dip.
    /// </summary>
    private static float[] BoundaryCosts(Loudness loudness, int[] silentBefore, int first, int last)
    {
        var smooth = loudness.Smoothed(1);
        var boundary = new float[loudness.Count + 1];
        for (var t = first + 1; t < last; t++)
        {
            boundary[t] = loudness.Silent[t] ? float.PositiveInfinity
                : silentBefore[t] > 0 ? -PauseReward * PauseShare(silentBefore[t])
                : RunningBoundaryCost * (1 - Math.Clamp(Dip(smooth, t) / DeepDip, 0, 1));
        }

        return boundary;
    }

    /// <summary>How sure a silence of this many frames is to lie between words, from 0 to 1.</summary>
    private static float PauseShare(int frames) =>
        Math.Clamp((frames - ShortSilenceFrames) / (float)(SurePauseFrames - ShortSilenceFrames), 0, 1);

    /// <summary>
    /// Moves each word's start forward out of a silence into its first sound, and its end back to its last, for
    /// a synthesizer whose word positions include the pause before a word.
    /// </summary>
    public static IReadOnlyList<SpokenWord> Trim(WaveSamples wave, IReadOnlyList<SpokenWord> words)
    {
        var loudness = Loudness.Of(wave);
        var step = loudness.SecondsPerFrame;
        var speech = loudness.Sounds(minPauseFrames: 6).Select(r => (Start: r.Start * step, End: r.End * step)).ToList();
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

    /// <summary>With no sound to go by, the words share the clip by their lengths.</summary>
    private static SpokenWord[] Spread(IReadOnlyList<string> words, float from, float to)
    {
        var units = words.Select(WordLength.Units).ToArray();
        var total = units.Sum();
        var at = from;
        var spread = new SpokenWord[words.Count];
        for (var i = 0; i < words.Count; i++)
        {
            var next = at + ((to - from) * units[i] / total);
            spread[i] = new SpokenWord(words[i], Round(at), Round(next));
            at = next;
        }

        return spread;
    }

    /// <summary>For every frame (and the clip's end), how many silent frames come straight before it.</summary>
    private static int[] SilentBefore(bool[] silent)
    {
        var before = new int[silent.Length + 1];
        for (var t = 1; t <= silent.Length; t++)
        {
            before[t] = silent[t - 1] ? before[t - 1] + 1 : 0;
        }

        return before;
    }

    /// <summary>
    /// Running totals of silence beyond what a word may hold, counted where each silence ends: the difference
    /// between two frames is the excess of the silences wholly between them.
    /// </summary>
    private static int[] ExcessSilence(bool[] silent)
    {
        var total = new int[silent.Length + 1];
        var run = 0;
        for (var t = 0; t < silent.Length; t++)
        {
            run = silent[t] ? run + 1 : 0;
            var ends = silent[t] && (t + 1 == silent.Length || !silent[t + 1]);
            total[t + 1] = total[t] + (ends ? Math.Max(0, run - InnerSilenceFrames) : 0);
        }

        return total;
    }

    /// <summary>How far the loudness at a frame lies below the louder sound on both sides of it, in dB.</summary>
    private static float Dip(float[] smooth, int t)
    {
        var left = float.NegativeInfinity;
        for (var i = Math.Max(0, t - DipReach); i <= t; i++)
        {
            left = MathF.Max(left, smooth[i]);
        }

        var right = float.NegativeInfinity;
        for (var i = t; i < Math.Min(smooth.Length, t + DipReach + 1); i++)
        {
            right = MathF.Max(right, smooth[i]);
        }

        return MathF.Min(left, right) - smooth[t];
    }

    private static float Round(float seconds) => MathF.Round(seconds, 3);
}
