/*
 * Sets up the command line and turns its outcome into an exit code. Run registers one ToolServices
 * instance, which the commands receive through their constructors, then adds the commands and
 * hands over the arguments. An exception from parsing or from a command reaches the handler, which
 * prints one error and returns ToolFailed.
 */
using Larkspire.ContentTool.Commands;
using Larkspire.ContentTool.Narration;
using Spectre.Console;
using Spectre.Console.Cli;

namespace Larkspire.ContentTool;

/// <summary>The command line: build, import-ebw, validate and publish.</summary>
internal static class ContentToolApp
{
    /// <summary>
    /// Means the tool ran but the content was not good enough, as when validate finds a problem;
    /// ToolFailed means that an exception ended the command.
    /// </summary>
    public const int BookFailed = 1;
    public const int ToolFailed = 2;

    public static int Run(IReadOnlyList<string> args, IAnsiConsole console, Func<SpeechVoices>? detectVoices = null)
    {
        var app = new CommandApp();
        app.Configure(config =>
        {
            config.SetApplicationName("Larkspire.ContentTool");
            config.Settings.Console = console;
            // Detection is passed as a function, so it costs nothing until a command calls it; a
            // caller can supply its own voices instead.
            config.Settings.Registrar.RegisterInstance(new ToolServices(console, detectVoices ?? (() => SpeechVoices.Detect())));
            config.Settings.ExceptionHandler = (exception, _) =>
            {
                // Expected failures show their message alone, while others gain the type name, as
                // in "IOException: ...", because their message may say little by itself.
                var message = exception is ToolException or CommandAppException
                    ? exception.Message
                    : $"{exception.GetType().Name}: {exception.Message}";
                console.Profile.Out.Writer.WriteLine($"error: {message}");
                return ToolFailed;
            };

            config.AddCommand<BuildCommand>("build")
                .WithDescription("Build a content pack from book sources (book.yaml folders)")
                .WithExample("build", "content", "assets/packs/starter");
            config.AddCommand<ImportEbwCommand>("import-ebw")
                .WithDescription("Import picture books in the Electric Book markdown layout into a content pack")
                .WithExample("import-ebw", "books/a-house-for-mouse", "--out", "packs/imported");
            config.AddCommand<ValidateCommand>("validate")
                .WithDescription("Check a content pack: keys, pictures, clips, page kinds, numbering and chapters")
                .WithExample("validate", "assets/packs/starter");
            config.AddCommand<PublishCommand>("publish")
                .WithDescription("Write the archives and content index for a web server to offer packs to the app")
                .WithExample("publish", "assets/packs/starter", "my-pack", "--out", "site/larkspire");
        });
        return app.Run(args);
    }
}
