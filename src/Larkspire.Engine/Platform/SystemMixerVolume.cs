using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Platform;

/// <summary>
/// The desktop's output volume, read from the sound server's mixer (PulseAudio, or PipeWire through its PulseAudio
/// interface) with <c>pactl</c> on a background thread every <see cref="Interval"/>, so that reading
/// <see cref="Volume"/> costs nothing. A muted output reads 0.
/// </summary>
public sealed partial class SystemMixerVolume : IDisposable
{
    private const string KProgram = "pactl";

    private readonly CancellationTokenSource _stop = new();

    private readonly string _program;

    // A float's bits, so that the main thread reads a whole value; NaN until the first reading.
    private int _volumeBits = BitConverter.SingleToInt32Bits(float.NaN);

    private volatile bool _reachable = true;

    private SystemMixerVolume(string program, TimeSpan interval)
    {
        _program = program;
        Interval = interval;
        _ = Task.Run(PollAsync);
    }

    public TimeSpan Interval { get; }

    /// <summary>The last volume read, 0 to 1; null before the first reading or when the mixer cannot be read.</summary>
    public float? Volume
    {
        get
        {
            var v = BitConverter.Int32BitsToSingle(Volatile.Read(ref _volumeBits));
            return _reachable && !float.IsNaN(v) ? v : null;
        }
    }

    /// <summary>Raised on the polling thread when a reading differs from the one before.</summary>
    public event Action? Changed;

    /// <summary>False once the mixer has failed to answer several times in a row; polling has then stopped.</summary>
    public bool Reachable => _reachable;

    /// <summary>Starts polling when <c>pactl</c> is on the <c>PATH</c>; null when it is not.</summary>
    public static SystemMixerVolume? TryStart(TimeSpan interval)
    {
        var program = ProcessLauncher.FindOnPath(KProgram, Environment.GetEnvironmentVariable("PATH"));
        return program is null ? null : new SystemMixerVolume(program, interval);
    }

    /// <summary>
    /// The volume in <c>pactl get-sink-volume</c>'s answer: the mean of its channels' percentages, as a fraction
    /// clamped to 0..1; null when it holds none.
    /// </summary>
    public static float? ParseVolume(string answer)
    {
        var matches = PercentPattern().Matches(answer);
        if (matches.Count == 0)
        {
            return null;
        }

        var sum = 0f;
        foreach (Match m in matches)
        {
            sum += float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        }

        return Math.Clamp(sum / matches.Count / 100f, 0f, 1f);
    }

    /// <summary>Whether <c>pactl get-sink-mute</c>'s answer says the output is muted.</summary>
    public static bool ParseMuted(string answer) => answer.Contains("yes", StringComparison.OrdinalIgnoreCase);

    public void Dispose() => _stop.Cancel();

    private async Task PollAsync()
    {
        var failures = 0;
        while (!_stop.IsCancellationRequested)
        {
            var volume = await RunAsync("get-sink-volume").ConfigureAwait(false);
            var mute = volume is null ? null : await RunAsync("get-sink-mute").ConfigureAwait(false);
            var v = volume is null ? null : ParseVolume(volume);
            if (v is null || mute is null)
            {
                if (++failures >= 3)
                {
                    if (!_stop.IsCancellationRequested)
                    {
                        Log.Warning("The sound server's mixer does not answer; the output volume is taken to be full");
                    }

                    _reachable = false;
                    return;
                }
            }
            else
            {
                failures = 0;
                var bits = BitConverter.SingleToInt32Bits(ParseMuted(mute) ? 0f : v.Value);
                if (Interlocked.Exchange(ref _volumeBits, bits) != bits)
                {
                    Changed?.Invoke();
                }
            }

            try
            {
                await Task.Delay(Interval, _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private async Task<string?> RunAsync(string command)
    {
        var start = new ProcessStartInfo(_program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(command);
        start.ArgumentList.Add("@DEFAULT_SINK@");
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(TimeSpan.FromSeconds(2));
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEndAsync(timeout.Token);
            var errors = process.StandardError.ReadToEndAsync(timeout.Token);
            try
            {
                await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
                await errors.ConfigureAwait(false);
                var text = await output.ConfigureAwait(false);
                return process.ExitCode == 0 ? text : null;
            }
            catch (OperationCanceledException)
            {
                process.Kill();
                return null;
            }
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    [GeneratedRegex(@"(\d+(?:\.\d+)?)%")]
    private static partial Regex PercentPattern();
}
