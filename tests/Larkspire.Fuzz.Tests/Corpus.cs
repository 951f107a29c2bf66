using Larkspire.Fuzz;

namespace Larkspire.Fuzz.Tests;

/// <summary>The regression corpus (copied beside the tests) and a guarded way to feed an input to a target.</summary>
internal static class Corpus
{
    /// <summary>Far beyond what any input of the corpus takes; only a hang reaches it.</summary>
    public static readonly TimeSpan PerInputLimit = TimeSpan.FromSeconds(5);

    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "corpus");

    public static IReadOnlyList<string> FilesOf(string target)
    {
        var folder = Path.Combine(Folder, target);
        return Directory.Exists(folder) ? [.. Directory.GetFiles(folder).Order(StringComparer.Ordinal)] : [];
    }

    /// <summary>
    /// Runs the input on a thread of its own, so that a hang fails this input instead of stalling the suite or
    /// starving the inputs after it; fails with <paramref name="what"/> named when the target throws or runs too long.
    /// </summary>
    public static void Feed(FuzzTarget target, byte[] input, string what)
    {
        Exception? thrown = null;
        var thread = new Thread(() =>
        {
            try
            {
                target.Run(input);
            }
            catch (Exception e)
            {
                thrown = e;
            }
        })
        { IsBackground = true, Name = $"fuzz {target.Name}" };
        thread.Start();
        if (!thread.Join(PerInputLimit))
        {
            Assert.Fail($"{target.Name} did not finish {what} within {PerInputLimit.TotalSeconds} s: {Describe(input)}");
        }

        if (thrown is not null)
        {
            Assert.Fail($"{target.Name} threw on {what} ({Describe(input)}), where it may only refuse with {target.Refusal}:\n{thrown}");
        }
    }

    public static string Describe(byte[] input) => $"{input.Length} bytes, base64 {Convert.ToBase64String(input)}";
}
