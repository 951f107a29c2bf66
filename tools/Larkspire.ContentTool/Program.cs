/*
 * Runs the tool; the app's result becomes the exit code.
 */
using Larkspire.ContentTool;
using Spectre.Console;

return ContentToolApp.Run(args, AnsiConsole.Console);
