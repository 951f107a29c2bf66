/*
 * Runs a CrashTrial in a temporary folder and turns its report into console lines and an exit
 * code. Run reads the counts and the seed through Option, passes the trial a progress callback,
 * then prints the totals and at most twenty failures. The exit code is 1 if the report holds any
 * failure, and the folder is deleted either way.
 */
using System.Diagnostics;
using System.Globalization;
using Larkspire.CrashHelper;

namespace Larkspire.Bench.Profiles;

/// <summary>
/// "profiles-crash [--kills N] [--children N] [--seed N] [--quick]": kills a process that saves profiles in a
/// loop at random moments, thousands of times, and checks after each kill that every file reads whole.
/// </summary>
internal static class ProfileCrashBenchmark
{
    public static int Run(string[] args)
    {
        // --quick only lowers the fallback, so "--quick --kills 500" still runs 500.
        var kills = Option(args, "--kills", args.Contains("--quick") ? 100 : 2000);
        var children = Option(args, "--children", 6);
        var seed = Option(args, "--seed", 1);
        var folder = Directory.CreateTempSubdirectory("larkspire-crash-bench-").FullName;
        try
        {
            var clock = Stopwatch.StartNew();
            var report = new CrashTrial(folder, children, seed).Run(kills, done =>
            {
                if (done % 100 == 0)
                {
                    Console.WriteLine($"  {done} kills, {clock.Elapsed.TotalSeconds:F0} s");
                }
            });

            Console.WriteLine($"profiles-crash: {report.Kills} kills, {report.Saves} child saves reached the disk, {report.FilesChecked} files checked, "
                + $"at most {report.MostLeftoverFiles} temporary files left at once, {report.Failures.Count} failures ({clock.Elapsed.TotalSeconds:F1} s)");
            foreach (var failure in report.Failures.Take(20))
            {
                Console.WriteLine($"  {failure}");
            }

            return report.Failures.Count == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-5", "+5", "0", an overflowing number or a missing
    /// value silently gives the fallback.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;
    }
}
