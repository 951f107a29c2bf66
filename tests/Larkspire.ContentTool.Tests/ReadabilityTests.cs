/*
 * Checks the readability measure from its outside: page texts and a language code go in, and a
 * difficulty, a level and a sort order come out. Fixed levels are asserted only at the two
 * extremes; between them the tests compare pairs of texts, so the formula can be tuned without
 * rewriting them.
 */
using Larkspire.ContentTool.Readability;

namespace Larkspire.ContentTool.Tests;

public sealed class ReadabilityTests
{
    private const string Paragraph =
        "When the wind finally dropped, the lighthouse keeper climbed the hundred and twelve steps, counting each one " +
        "under her breath, and discovered that the enormous lamp had been extinguished by a curious family of mice.";

    /// <summary>
    /// Levels count from zero, so 0 is level one and 5 is level six.
    /// </summary>
    [Theory]
    [InlineData(0, "Sam sat.", "Sam sat on a mat.", "Pip ran.")]
    [InlineData(5, Paragraph + "\n\n" + Paragraph, Paragraph + "\n\n" + Paragraph)]
    public void A_few_short_words_a_page_are_level_one_and_long_paragraphs_level_six(int level, params string[] pages)
    {
        var score = ReadabilityMeasure.Measure(pages, "en");

        Assert.Equal(level, score.ReadingLevel);
    }

    /// <summary>
    /// The rows stress one factor each: 3 words against 12 in equally short sentences, two 3-word
    /// sentences against one of 7, and 6 short words against 6 long ones.
    /// </summary>
    [Theory]
    [InlineData("The cat sat.", "The cat sat. The dog ran. The hen hid. The pig dug.")]
    [InlineData("The cat sat. The dog ran.", "The cat sat and the dog ran.")]
    [InlineData("The cat sat on a mat.", "The caterpillar stretched beneath magnificent umbrellas.")]
    public void More_words_a_page_longer_sentences_and_longer_words_each_make_a_book_harder(string easier, string harder)
    {
        var easy = ReadabilityMeasure.Measure([easier], "en");
        var hard = ReadabilityMeasure.Measure([harder], "en");

        Assert.True(hard.Difficulty > easy.Difficulty, $"{hard.Difficulty} should exceed {easy.Difficulty}");
        Assert.True(hard.CustomOrder >= easy.CustomOrder);
    }

    [Fact]
    public void Words_as_long_as_usual_in_their_language_do_not_raise_the_level()
    {
        // The Xhosa sentence has 4 long words and the English one 7 short ones, so a measure using
        // raw word length would drive them apart.
        var xhosa = ReadabilityMeasure.Measure(["UMpukwana wayekhangela indlu entsha."], "xh");
        var english = ReadabilityMeasure.Measure(["Mouse was looking for a new house."], "en");

        Assert.True(Math.Abs(xhosa.Difficulty - english.Difficulty) < 0.1, $"{xhosa.Difficulty} and {english.Difficulty}");
    }

    [Fact]
    public void A_book_without_words_is_the_easiest()
    {
        var score = ReadabilityMeasure.Measure([], "en");

        Assert.Equal((0, 0, 0), (score.ReadingLevel, score.SubLevel, score.CustomOrder));
    }
}
