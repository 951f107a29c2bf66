/*
 * Checks that fonts are read in the background as soon as the loader is constructed, and that
 * problems found there surface only when the result is taken.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting.Fonts;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Tests.Hosting;

public sealed class FontLoadingTests
{
    [Fact]
    public void Fonts_read_on_another_thread_report_their_errors_to_the_log_they_are_taken_into()
    {
        var dir = Directory.CreateTempSubdirectory("larkspire-fonts-");
        try
        {
            // These nine bytes are not a usable font, so reading them yields an error to report.
            File.WriteAllBytes(Path.Combine(dir.FullName, "Andika-Regular.ttf"), [0, 1, 0, 0, 0, 9, 1, 2, 3]);
            using var read = new ManualResetEventSlim();
            var loading = new FontLoading(() =>
            {
                var fonts = FontLibrary.Load(dir.FullName, TestHostSettings.Fonts);
                read.Set();
                return fonts;
            });
            // Waiting before Take proves that the reading started by itself. The world is created
            // only afterwards, so the error must have been kept until there was a log to receive
            // it.
            Assert.True(read.Wait(TimeSpan.FromSeconds(10)), "the fonts are read without being asked for");

            using var world = new World();
            var library = loading.Take();
            // A second Take must not log the error again; the single-entry assertion below depends
            // on it.
            loading.Take();

            Assert.True(library.Get(FontStyle.Regular).Measure("Hello", 20).X > 0);
            Assert.Single(world.Logger.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Andika-Regular.ttf"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_failure_while_reading_is_thrown_where_the_fonts_are_taken()
    {
        var loading = new FontLoading(() => throw new InvalidOperationException("no fonts"));
        // Assert.Throws needs the exact type, so the exception must arrive as thrown and not
        // wrapped in an AggregateException.
        Assert.Equal("no fonts", Assert.Throws<InvalidOperationException>(loading.Take).Message);
    }
}
