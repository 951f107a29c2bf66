using System.Numerics;
using Larkspire.Catalogue;
using Larkspire.ContentPack;

namespace Larkspire.Tests.ReadAlong;

public sealed class ReadAlongTrackTests
{
    // Two lines: "Sam sat." over "Pip ran." Boxes 20 high; on each line a 10-pixel gap between the words.
    private static readonly ReadAlongTrack Track = new(new ReadAlongPage
    {
        Page = 1,
        Audio = "a/1",
        Timing = ReadAlongTimings.Festival,
        Width = 200,
        Height = 100,
        Words =
        [
            Word("Sam", 0.2f, 0.5f, 10, 10, 0),
            Word("sat.", 0.5f, 0.9f, 50, 10, 0),
            Word("Pip", 1.2f, 1.5f, 10, 40, 1),
            Word("ran.", 1.5f, 1.9f, 50, 40, 1),
        ],
    });

    [Theory]
    [InlineData(0f, -1)]
    [InlineData(0.199f, -1)]
    [InlineData(0.2f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(1.0f, 1)] // the pause between sentences keeps the word just said
    [InlineData(1.2f, 2)]
    [InlineData(5f, 3)]
    public void The_word_being_said_is_the_last_one_started(float seconds, int word) =>
        Assert.Equal(word, Track.WordAt(seconds));

    [Theory]
    [InlineData(20, 20, 0)] // inside "Sam"
    [InlineData(10, 10, 0)] // its top left corner
    [InlineData(39.9f, 29.9f, 0)] // just inside its far corner
    [InlineData(43, 20, 0)] // in the gap, nearer "Sam"
    [InlineData(47, 20, 1)] // in the gap, nearer "sat."
    [InlineData(5, 20, -1)] // before the line's first word
    [InlineData(85, 20, -1)] // past the line's last word
    [InlineData(20, 33, -1)] // between the lines
    [InlineData(55, 45, 3)] // inside "ran."
    public void A_point_on_the_picture_hits_the_word_under_it_or_the_nearer_of_two(float x, float y, int word) =>
        Assert.Equal(word, Track.WordAtPoint(new Vector2(x, y)));

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(3, 2, 3)]
    public void A_sentence_runs_over_its_words(int word, int first, int last) =>
        Assert.Equal((first, last), Track.Sentence(word));

    [Fact]
    public void Times_made_for_another_clip_are_not_used()
    {
        var times = new ReadAlongTimes(new ReadAlongRecord { Pages = [new ReadAlongPage { Page = 1, Audio = "a/1", Timing = ReadAlongTimings.Aligned, Width = 1, Height = 1, Words = [Word("Hi", 0, 1, 0, 0, 0, 1)] }] });

        Assert.NotNull(times.For(1, "a/1"));
        Assert.Null(times.For(1, "a/1-new"));
        Assert.Null(times.For(2, "a/1"));
    }

    private static ReadAlongWord Word(string text, float start, float end, float x, float y, int sentence, float size = 0) => new()
    {
        Text = text,
        Start = start,
        End = end,
        Box = [x, y, size > 0 ? size : 30, size > 0 ? size : 20],
        Sentence = sentence,
    };
}
