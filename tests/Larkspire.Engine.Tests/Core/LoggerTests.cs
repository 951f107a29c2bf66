/*
 * Writes one message per log level and checks its three destinations: the log file, the in-memory
 * entries and the console, which leaves out debug messages.
 */
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Tests.Core;

public sealed class LoggerTests
{
    [Theory]
    [InlineData(LogLevel.Debug, false)]
    [InlineData(LogLevel.Info, true)]
    [InlineData(LogLevel.Warning, true)]
    [InlineData(LogLevel.Error, true)]
    public void Every_level_reaches_the_file_and_the_entries_and_all_but_debug_the_console(LogLevel level, bool onConsole)
    {
        var folder = Directory.CreateTempSubdirectory("larkspire-log-");
        // The unique suffix keeps unrelated text in the process-wide console from matching.
        var message = $"a {level} message {Guid.NewGuid():N}";
        var console = new StringWriter();
        var (output, error) = (Console.Out, Console.Error);
        try
        {
            // The logger is disposed before the file is read, so the file is closed and its
            // contents written out by then.
            using (var logger = new Logger())
            {
                logger.OpenFile(Path.Combine(folder.FullName, "log.txt"));
                Console.SetOut(console);
                Console.SetError(console);
                logger.Write(level, message);
                Console.SetOut(output);
                Console.SetError(error);

                Assert.True(logger.Contains(level, message));
            }

            Assert.Contains($"[{level}] {message}", File.ReadAllText(Path.Combine(folder.FullName, "log.txt")), StringComparison.Ordinal);
            Assert.Equal(onConsole, console.ToString().Contains(message, StringComparison.Ordinal));
        }
        finally
        {
            // Restores the global writers again in case something threw while they were
            // redirected.
            Console.SetOut(output);
            Console.SetError(error);
            folder.Delete(recursive: true);
        }
    }
}
