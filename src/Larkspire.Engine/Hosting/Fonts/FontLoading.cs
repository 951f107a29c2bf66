using Larkspire.Engine.Core;

namespace Larkspire.Engine.Hosting.Fonts;

/// <summary>
/// Fonts being read on a thread-pool thread while the main thread does something slower (opening the
/// window). Whoever asks first reads them: <see cref="Take"/> waits only for a read already under way, and
/// what the reading logged goes to the log current where they are taken, so no error is lost with the thread.
/// </summary>
public sealed class FontLoading
{
    private readonly Logger _early = new() { WriteToConsole = false };
    private readonly Lazy<FontLibrary> _fonts;
    private int _taken;

    public FontLoading(Func<FontLibrary> load)
    {
        _fonts = new Lazy<FontLibrary>(load, LazyThreadSafetyMode.ExecutionAndPublication);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            Log.Use(_early);
            try
            {
                _ = _fonts.Value;
            }
            catch (Exception)
            {
                // Kept by the lazy value: taking the fonts throws it again where it can be handled.
            }
            finally
            {
                Log.Use(null);
            }
        });
    }

    /// <summary>Starts reading the app's typeface from the folder <paramref name="files"/> names.</summary>
    public static FontLoading Start(FontFiles? files) => new(() => FontLibrary.Load(files));

    /// <summary>The fonts, read by now or read here.</summary>
    public FontLibrary Take()
    {
        var fonts = _fonts.Value;
        if (Interlocked.Exchange(ref _taken, 1) == 0)
        {
            foreach (var entry in _early.Entries)
            {
                Log.Current.Write(entry.Level, entry.Message);
            }
        }

        return fonts;
    }
}
