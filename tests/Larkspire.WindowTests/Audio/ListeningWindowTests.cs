/*
 * Plays a starter book in the real app and checks two results of the same run: the script sees the
 * pages turn, and a recording of the default output contains sound. The recorder runs parec as a
 * second process and keeps only the loudest sample. It has to start before the app and stop after
 * the app has exited, because stopping is what ends the recording and yields the result.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Larkspire.WindowTests.Audio;

/// <summary>Listening to a starter book in the real app, through a real sound server.</summary>
public sealed class ListeningWindowTests
{
    private const string KBookId = "big-bug-little-bugen";

    /// <summary>Where the auto-turn switch sits in a 1280×800 window: right of the big play button under the book.</summary>
    private const string KAutoTurnSwitch = "click 850 742";

    [WindowAndSoundFact]
    public async Task With_auto_turn_on_the_pages_turn_by_themselves_and_the_sound_server_hears_the_narration()
    {
        using var recorder = Recorder.Start();
        using var app = new AppProcess();
        var script = Path.Combine(app.Folder, "script.txt");
        // The switch is clicked once and nothing else is pressed, so both page texts can only come
        // from automatic turns; the second shows that turning goes on after the first.
        await File.WriteAllLinesAsync(script,
        [
            "wait-until-text Intro 20",
            "expect-scene AudioScene",
            "wait 1.5",
            KAutoTurnSwitch,
            "wait-until-text \"1-2 / 7\" 30",
            "wait-until-text \"3-4 / 7\" 30",
        ]);
        var run = await app.RunAsync(["--open-book", KBookId, "--listen", "--script", script, "--data-dir", app.DataFolder]);
        var loudest = await recorder.StopAsync();

        Assert.True(run.ExitCode == 0, run.ToString());
        // Samples reach at most 32768, so the threshold is about 3 % of full scale.
        Assert.True(loudest > 1000, $"the sound server's output stayed silent (loudest sample {loudest})");
    }

    /// <summary>A test that needs both a display and a sound card; skipped, saying which is missing.</summary>
    private sealed class WindowAndSoundFactAttribute : FactAttribute
    {
        /// <summary>
        /// The display is looked at first, so its reason wins when both are missing. With a
        /// display, the sound card's reason is taken over, and null there lets the test run.
        /// </summary>
        public WindowAndSoundFactAttribute() =>
            Skip = !Display.IsAvailable ? Display.KSkipReason : new SoundCardFactAttribute().Skip;
    }

    /// <summary>Records what the default output plays, from its monitor, as 16-bit mono samples.</summary>
    private sealed class Recorder : IDisposable
    {
        private readonly Process _process;
        private readonly Task<int> _loudest;

        private Recorder(Process process)
        {
            _process = process;
            // Reading starts at once and runs beside the app, so parec's pipe keeps being emptied
            // and no recording has to be stored.
            _loudest = Task.Run(async () =>
            {
                var loudest = 0;
                var buffer = new byte[4096];
                var stream = process.StandardOutput.BaseStream;
                int read;
                while ((read = await stream.ReadAsync(buffer)) > 0)
                {
                    for (var i = 0; i + 1 < read; i += 2)
                    {
                        // The cast to int comes before Abs because Math.Abs on a short throws for
                        // -32768; as an int it gives 32768.
                        loudest = Math.Max(loudest, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(buffer.AsSpan(i))));
                    }
                }

                return loudest;
            });
        }

        public static Recorder Start()
        {
            var start = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--raw", "--format=s16le", "--channels=1", "--rate=8000", "-d", "@DEFAULT_MONITOR@" })
            {
                start.ArgumentList.Add(a);
            }

            return new Recorder(Process.Start(start) ?? throw new InvalidOperationException("Cannot start parec"));
        }

        public async Task<int> StopAsync()
        {
            // Killing parec closes its output; the read loop then gets 0 bytes and the task
            // finishes with its result.
            _process.Kill();
            return await _loudest;
        }

        public void Dispose()
        {
            // Covers a test that threw before StopAsync, which would otherwise leave parec
            // recording.
            if (!_process.HasExited)
            {
                _process.Kill();
            }

            _process.Dispose();
        }
    }
}
