using System.Collections.Concurrent;
using System.Diagnostics;
using Larkspire.Profiles;

namespace Larkspire.CrashHelper;

/// <summary>
/// What a crash trial saw: the kills, the saves of children that reached the disk, the files it checked, the
/// most temporary files left at once, and each way a file was found wrong.
/// </summary>
public sealed record CrashTrialReport(int Kills, int Saves, int FilesChecked, int MostLeftoverFiles, IReadOnlyList<string> Failures);

/// <summary>
/// Starts the save loop in a helper process, kills it at a random moment, and checks that every profile
/// file still reads and holds either the generation last reported saved or the one after it. Repeats
/// with the same data folder, so each helper carries on from what the last one left.
/// </summary>
public sealed class CrashTrial(string dataFolder, int childCount, int seed)
{
    private static readonly TimeSpan ReadyTimeout = TimeSpan.FromSeconds(60);

    private readonly Random _random = new(seed);
    private readonly int[] _onDisk = new int[childCount];
    private readonly List<string> _failures = [];
    private int _filesChecked;
    private int _mostLeftovers;

    private string ChildFolder => Path.Combine(dataFolder, ProfileDataHandler.ChildFolder);

    private string ParentFolder => Path.Combine(dataFolder, ProfileDataHandler.ParentFolder);

    /// <param name="progress">Told the number of kills done after each one.</param>
    public CrashTrialReport Run(int kills, Action<int>? progress = null)
    {
        var storage = new ProfileStorage(dataFolder, TimeProvider.System);
        for (var index = 0; index < childCount; index++)
        {
            ProfileDataHandler.SaveChildProfile(storage, SaveGeneration.NewChild(index, storage.Clock));
        }

        ProfileDataHandler.SaveParentProfile(storage, new ParentProfile(SaveLoop.Parent));

        for (var kill = 1; kill <= kills; kill++)
        {
            StartAndKill(kill);
            Check(storage, kill);
            progress?.Invoke(kill);
        }

        // The next start clears what the last kill left.
        var restarted = new ProfileStorage(dataFolder, TimeProvider.System);
        ProfileDataHandler.FindChildProfile(restarted, SaveLoop.Parent);
        ProfileDataHandler.FindParentProfile(restarted, SaveLoop.Parent);
        if (LeftoverFiles() is var left and > 0)
        {
            _failures.Add($"{left} temporary files are still there after a fresh start");
        }

        return new CrashTrialReport(kills, _onDisk.Sum(), _filesChecked, _mostLeftovers, _failures);
    }

    private void StartAndKill(int kill)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { typeof(SaveLoop).Assembly.Location, "save-loop", dataFolder, childCount.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(argument);
        }

        var saved = new ConcurrentQueue<string>();
        var errors = new ConcurrentQueue<string>();
        using var ready = new ManualResetEventSlim();
        using var helper = new Process { StartInfo = start };
        helper.OutputDataReceived += (_, line) =>
        {
            if (line.Data == SaveLoop.Ready)
            {
                ready.Set();
            }
            else if (line.Data?.StartsWith(SaveLoop.SavedPrefix, StringComparison.Ordinal) == true)
            {
                saved.Enqueue(line.Data);
            }
            else if (line.Data?.StartsWith("[Warning]", StringComparison.Ordinal) == true)
            {
                // Errors come on standard error; a warning (a folder that would not sync) is as much a fault here.
                errors.Enqueue(line.Data);
            }
        };
        helper.ErrorDataReceived += (_, line) =>
        {
            if (!string.IsNullOrWhiteSpace(line.Data))
            {
                errors.Enqueue(line.Data);
            }
        };

        helper.Start();
        helper.BeginOutputReadLine();
        helper.BeginErrorReadLine();

        // Most kills land while saves run; some land while the helper is still starting and clearing up.
        if (_random.Next(8) != 0)
        {
            if (!ready.Wait(ReadyTimeout))
            {
                _failures.Add($"kill {kill}: the helper did not start saving within {ReadyTimeout.TotalSeconds} s");
            }

            Thread.Sleep(_random.Next(25));
        }

        if (helper.HasExited)
        {
            _failures.Add($"kill {kill}: the helper ended by itself with code {helper.ExitCode}");
        }

        helper.Kill();
        helper.WaitForExit();

        foreach (var line in saved)
        {
            var parts = line[SaveLoop.SavedPrefix.Length..].Split(' ');
            var index = Enumerable.Range(0, childCount).FirstOrDefault(i => SaveGeneration.ChildId(i) == parts[0], -1);
            if (parts.Length != 2 || index < 0 || !int.TryParse(parts[1], out var generation) || generation != _onDisk[index] + 1)
            {
                _failures.Add($"kill {kill}: the helper reported \"{line}\" while the file held generation {(index < 0 ? "?" : _onDisk[index])}");
                continue;
            }

            _onDisk[index] = generation;
        }

        foreach (var error in errors)
        {
            _failures.Add($"kill {kill}: the helper said \"{error}\"");
        }
    }

    private void Check(ProfileStorage storage, int kill)
    {
        var files = Directory.GetFiles(ChildFolder, "*" + ProfileDataHandler.JsonExtension);
        if (files.Length != childCount)
        {
            _failures.Add($"kill {kill}: {files.Length} child files instead of {childCount}");
        }

        var children = ProfileDataHandler.FindChildProfile(storage, SaveLoop.Parent).ToDictionary(c => c.ID!, StringComparer.Ordinal);
        for (var index = 0; index < childCount; index++)
        {
            _filesChecked++;
            var id = SaveGeneration.ChildId(index);
            if (!children.TryGetValue(id, out var child))
            {
                _failures.Add($"kill {kill}: {id} is missing or cannot be read");
                continue;
            }

            var generation = SaveGeneration.Read(child, out var problem);
            if (generation is null)
            {
                _failures.Add($"kill {kill}: {id} is not one whole save: {problem}");
            }
            else if (generation == _onDisk[index] + 1)
            {
                // The save under way when the kill came had already renamed its file into place.
                _onDisk[index] = generation.Value;
            }
            else if (generation != _onDisk[index])
            {
                _failures.Add($"kill {kill}: {id} holds generation {generation}, but {_onDisk[index]} was saved last");
            }
        }

        _filesChecked++;
        if (ProfileDataHandler.FindParentProfile(storage, SaveLoop.Parent) is null)
        {
            _failures.Add($"kill {kill}: the parent file is missing or cannot be read");
        }

        _mostLeftovers = Math.Max(_mostLeftovers, LeftoverFiles());
    }

    private int LeftoverFiles() =>
        Directory.GetFiles(ChildFolder, ".*.tmp").Length + Directory.GetFiles(ParentFolder, ".*.tmp").Length;
}
