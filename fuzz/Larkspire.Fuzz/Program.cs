using SharpFuzz;

namespace Larkspire.Fuzz;

/// <summary>
/// <c>Larkspire.Fuzz TARGET</c> runs one target under afl-fuzz;
/// <c>Larkspire.Fuzz TARGET FILE...</c> runs files through it once each, as when checking what a fuzzer found;
/// <c>Larkspire.Fuzz --list</c> names the targets.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--list"])
        {
            foreach (var t in FuzzTargets.All)
            {
                Console.WriteLine($"{t.Name}\trefuses with {t.Refusal}");
            }

            return 0;
        }

        if (args.Length == 0 || FuzzTargets.Named(args[0]) is not { } target)
        {
            Console.Error.WriteLine($"Usage: Larkspire.Fuzz TARGET [FILE...] | --list; targets: {string.Join(", ", FuzzTargets.All.Select(t => t.Name))}");
            return 2;
        }

        if (args.Length == 1)
        {
            // Out of process: an input that kills the process or hangs costs afl-fuzz a restart of the child
            // that runs the inputs, not its fork server.
            Fuzzer.OutOfProcess.Run(stream =>
            {
                using var buffer = new MemoryStream();
                stream.CopyTo(buffer);
                target.Run(buffer.ToArray());
            });
            return 0;
        }

        var failed = 0;
        foreach (var file in args[1..])
        {
            try
            {
                target.Run(File.ReadAllBytes(file));
            }
            catch (Exception e)
            {
                failed++;
                Console.Error.WriteLine($"{file}: {e}");
            }
        }

        return failed == 0 ? 0 : 1;
    }
}
