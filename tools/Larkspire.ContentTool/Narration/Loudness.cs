namespace Larkspire.ContentTool.Narration;

/// <summary>
/// A clip's loudness in short frames, in decibels below its loudest frame, and which frames are silent. A
/// loud stretch too short to be a sound (a click) counts as silent.
/// </summary>
internal sealed class Loudness
{
    public const float FrameSeconds = 0.01f;

    /// <summary>
    /// How far below the loudest frame a frame is silent. Quiet consonants (f, h, th) lie 30 to 40 dB down in a
    /// synthesized voice; the room between words 50 or more.
    /// </summary>
    private const float SilenceBelowPeak = 40f;

    /// <summary>The quietest a frame may be and still be sound, whatever the clip's peak.</summary>
    private const float QuietestSound = -60f;

    private const int MinSoundFrames = 2;

    /// <summary>Quieter than this below the peak, all frames count alike, so digital silence makes no deep holes.</summary>
    private const float Floor = -60f;

    private Loudness(float[] decibels, bool[] silent, float secondsPerFrame)
    {
        Decibels = decibels;
        Silent = silent;
        SecondsPerFrame = secondsPerFrame;
    }

    /// <summary>The frame length: <see cref="FrameSeconds"/> rounded to whole samples.</summary>
    public float SecondsPerFrame { get; }

    /// <summary>Each frame's loudness relative to the clip's loudest, so 0 at the peak and negative below it (down to a floor).</summary>
    public float[] Decibels { get; }

    public bool[] Silent { get; }

    public int Count => Decibels.Length;

    public static Loudness Of(WaveSamples wave)
    {
        var frameLength = Math.Max(1, (int)MathF.Round(wave.SampleRate * FrameSeconds));
        var frames = wave.Samples.Length / frameLength;
        var decibels = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            var sum = 0.0;
            for (var i = f * frameLength; i < (f + 1) * frameLength; i++)
            {
                sum += wave.Samples[i] * wave.Samples[i];
            }

            decibels[f] = 10 * MathF.Log10((float)(sum / frameLength) + 1e-12f);
        }

        var peak = frames == 0 ? 0 : decibels.Max();
        var threshold = MathF.Max(peak - SilenceBelowPeak, QuietestSound);
        var silent = new bool[frames];
        for (var f = 0; f < frames; f++)
        {
            silent[f] = decibels[f] < threshold;
            decibels[f] = MathF.Max(decibels[f] - peak, Floor);
        }

        for (var f = 0; f < frames; f++)
        {
            if (silent[f])
            {
                continue;
            }

            var start = f;
            while (f < frames && !silent[f])
            {
                f++;
            }

            if (f - start < MinSoundFrames)
            {
                Array.Fill(silent, true, start, f - start);
            }
        }

        return new Loudness(decibels, silent, frameLength / (float)wave.SampleRate);
    }

    /// <summary>The stretches of sound, in frames, with the silences shorter than <paramref name="minPauseFrames"/> inside them.</summary>
    public List<(int Start, int End)> Sounds(int minPauseFrames)
    {
        var runs = new List<(int Start, int End)>();
        for (var f = 0; f < Count; f++)
        {
            if (Silent[f])
            {
                continue;
            }

            var start = f;
            while (f < Count && !Silent[f])
            {
                f++;
            }

            if (runs.Count > 0 && start - runs[^1].End < minPauseFrames)
            {
                runs[^1] = (runs[^1].Start, f);
            }
            else
            {
                runs.Add((start, f));
            }
        }

        return runs;
    }

    /// <summary>The loudness averaged over <paramref name="reach"/> frames on either side of each frame.</summary>
    public float[] Smoothed(int reach)
    {
        var smooth = new float[Count];
        for (var t = 0; t < Count; t++)
        {
            var from = Math.Max(0, t - reach);
            var to = Math.Min(Count - 1, t + reach);
            var sum = 0f;
            for (var i = from; i <= to; i++)
            {
                sum += Decibels[i];
            }

            smooth[t] = sum / (to - from + 1);
        }

        return smooth;
    }

    /// <summary>
    /// A running count of the syllable nuclei (the vowels): peaks of the smoothed loudness that rise at least
    /// <paramref name="prominence"/> dB above the dips on both their sides. Element t counts the
    /// nuclei before frame t.
    /// </summary>
    public int[] Nuclei(float[] smooth, float prominence)
    {
        var total = new int[Count + 1];
        for (var t = 0; t < Count; t++)
        {
            var peak = !Silent[t] && (t == 0 || smooth[t] > smooth[t - 1]) && (t + 1 == Count || smooth[t] >= smooth[t + 1]);
            if (peak)
            {
                var left = smooth[t];
                for (var i = t - 1; i >= 0 && smooth[i] <= smooth[t]; i--)
                {
                    left = MathF.Min(left, smooth[i]);
                }

                var right = smooth[t];
                for (var i = t + 1; i < Count && smooth[i] <= smooth[t]; i++)
                {
                    right = MathF.Min(right, smooth[i]);
                }

                peak = smooth[t] - MathF.Max(left, right) >= prominence;
            }

            total[t + 1] = total[t] + (peak ? 1 : 0);
        }

        return total;
    }
}
