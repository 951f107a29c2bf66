using Larkspire.ContentTool.Narration;

namespace Larkspire.ContentTool.Tests;

public sealed class SpeechAlignerTests
{
    private const int Rate = 16000;

    public static TheoryData<string, string[], (float From, float To)[], (float From, float To)[], float[]> Clips => new()
    {
        // One burst of sound per word, with pauses between: each word starts with its burst.
        { "one burst a word", ["Sam", "sat", "down."], [(0.2f, 0.5f), (0.7f, 1.0f), (1.3f, 1.8f)], [], [0.2f, 0.7f, 1.3f] },

        // A short dip inside a word (a stop consonant) is not a pause; the real pause still is.
        { "a stop inside a word", ["Tip-top,", "Pip."], [(0.1f, 0.4f), (0.43f, 0.8f), (1.1f, 1.4f)], [], [0.1f, 1.1f] },

        // Two words said without a pause share their sound by their letters, the one before the comma drawn out
        // as speech slows there ("a" a fifth of it); the pause after the comma stays theirs.
        { "words run together", ["a", "big,", "dog"], [(0.1f, 0.7f), (1.0f, 1.3f)], [], [0.1f, 0.2f, 1.0f] },

        // Running words meet in a dip of the loudness, even where their letters would put the boundary elsewhere.
        { "a dip between running words", ["little", "mouse"], [(0.1f, 1.1f)], [(0.69f, 0.74f)], [0.1f, 0.69f] },

        // A page that starts a while into its clip: the first word starts with the first sound.
        { "silence before the first word", ["Look!"], [(0.6f, 1.0f)], [], [0.6f] },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Words_start_where_their_sound_starts(string clip, string[] words, (float From, float To)[] bursts, (float From, float To)[] dips, float[] starts)
    {
        var aligned = SpeechAligner.Align(Tones(2.0f, bursts, dips), words);

        Assert.Equal(words, aligned.Select(w => w.Text));
        for (var i = 0; i < starts.Length; i++)
        {
            Assert.True(MathF.Abs(aligned[i].Start - starts[i]) <= 0.03f, $"{clip}: \"{words[i]}\" starts at {aligned[i].Start} s, not {starts[i]} s");
        }

        for (var i = 0; i < aligned.Count; i++)
        {
            Assert.True(aligned[i].End >= aligned[i].Start, $"{clip}: \"{words[i]}\" ends before it starts");
            Assert.True(i == 0 || aligned[i].Start >= aligned[i - 1].End, $"{clip}: \"{words[i]}\" starts before the word ahead of it ends");
        }

        Assert.True(MathF.Abs(aligned[^1].End - bursts[^1].To) <= 0.03f, $"{clip}: the last word ends at {aligned[^1].End} s");
    }

    [Fact]
    public void A_silent_clip_spreads_the_words_over_its_length()
    {
        var aligned = SpeechAligner.Align(Tones(1.0f, []), ["one", "two"]);

        Assert.Equal(0f, aligned[0].Start);
        Assert.Equal(1.0f, aligned[^1].End, 0.02f);
        Assert.True(aligned[1].Start > 0.3f && aligned[1].Start < 0.7f);
    }

    [Fact]
    public void Word_positions_that_include_the_pause_before_a_word_are_moved_onto_its_sound()
    {
        var wave = Tones(2.0f, [(0.1f, 0.5f), (0.9f, 1.4f)]);
        SpokenWord[] told = [new("Sam", 0, 0.9f), new("sat.", 0.9f, 2.0f)];

        var trimmed = SpeechAligner.Trim(wave, told);

        Assert.Equal([(0.1f, 0.5f), (0.9f, 1.4f)], trimmed.Select(w => (MathF.Round(w.Start, 2), MathF.Round(w.End, 2))));
    }

    /// <summary>A clip of a tone in bursts, a tenth as loud within the dips.</summary>
    private static WaveSamples Tones(float seconds, (float From, float To)[] bursts, (float From, float To)[]? dips = null)
    {
        var samples = new float[(int)(seconds * Rate)];
        foreach (var (from, to) in bursts)
        {
            for (var i = (int)(from * Rate); i < (int)(to * Rate); i++)
            {
                var dipped = dips?.Any(d => i >= d.From * Rate && i < d.To * Rate) == true;
                samples[i] = (dipped ? 0.04f : 0.4f) * MathF.Sin(2 * MathF.PI * 220 * i / Rate);
            }
        }

        return new WaveSamples(samples, Rate);
    }
}
