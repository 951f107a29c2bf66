using System.Numerics;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Platform;

/// <summary>
/// The screen as the app sees it: its size, its orientation and its safe area. On the desktop the
/// orientation follows the window's shape (taller than wide is portrait); a simulated device turn picks
/// which of the two portrait or landscape values it is, and turns the window when the shape must change.
/// </summary>
public sealed class ScreenService
{
    public const int KNeverSleep = -1;
    public const int KSystemSetting = -2;

    private readonly World _world;
    private ScreenOrientation _simulatedPortrait = ScreenOrientation.Portrait;
    private ScreenOrientation _simulatedLandscape = ScreenOrientation.LandscapeLeft;
    private int _sleepTimeout = KSystemSetting;
    private ISleepInhibitor? _sleepInhibitor;
    private (float Left, float Top, float Right, float Bottom) _insets;

    public ScreenService(World world) => _world = world;

    /// <summary>Asks the host to change the window's shape (width, height) for a simulated turn.</summary>
    public event Action<Vector2>? ResizeRequested;

    /// <summary>Raised when the sleep setting changes, so the host can inhibit or allow screen sleep.</summary>
    public event Action<int>? SleepTimeoutChanged;

    public float Width => _world.ScreenSize.X;

    public float Height => _world.ScreenSize.Y;

    public ScreenOrientation Orientation => Height > Width ? _simulatedPortrait : _simulatedLandscape;

    /// <summary>
    /// The part of the screen free of notches and rounded corners, in screen pixels (y downwards): all of it on
    /// the desktop unless <see cref="SimulateSafeAreaInsets"/> made margins.
    /// </summary>
    public RectF SafeArea
    {
        get
        {
            var (left, top, right, bottom) = _insets;
            return new RectF(left, top, MathF.Max(0, Width - left - right), MathF.Max(0, Height - top - bottom));
        }
    }

    /// <summary>-1 keeps the screen awake; -2 leaves it to the system.</summary>
    public int SleepTimeout
    {
        get => _sleepTimeout;
        set
        {
            if (_sleepTimeout == value)
            {
                return;
            }

            _sleepTimeout = value;
            ApplySleepTimeout();
            SleepTimeoutChanged?.Invoke(value);
        }
    }

    /// <summary>Keeps the screen awake through <paramref name="inhibitor"/> whenever <see cref="SleepTimeout"/> is <see cref="KNeverSleep"/>.</summary>
    public void UseSleepInhibitor(ISleepInhibitor? inhibitor)
    {
        _sleepInhibitor?.Release();
        _sleepInhibitor = inhibitor;
        ApplySleepTimeout();
    }

    /// <summary>Simulates a screen with notches or rounded corners: the margins of the safe area, in pixels.</summary>
    public void SimulateSafeAreaInsets(float left, float top, float right, float bottom) =>
        _insets = (MathF.Max(0, left), MathF.Max(0, top), MathF.Max(0, right), MathF.Max(0, bottom));

    /// <summary>Simulates a device turn: sets which portrait or landscape value is reported, and asks for the window's shape to follow.</summary>
    public void Simulate(ScreenOrientation orientation)
    {
        if (orientation.IsPortrait())
        {
            _simulatedPortrait = orientation;
            if (Width > Height)
            {
                ResizeRequested?.Invoke(new Vector2(Height, Width));
            }
        }
        else if (orientation.IsLandscape())
        {
            _simulatedLandscape = orientation;
            if (Height > Width)
            {
                ResizeRequested?.Invoke(new Vector2(Height, Width));
            }
        }
    }

    /// <summary>The next turn in the cycle used by the simulation key.</summary>
    public ScreenOrientation NextSimulated() => Orientation switch
    {
        ScreenOrientation.LandscapeLeft => ScreenOrientation.LandscapeRight,
        ScreenOrientation.LandscapeRight => ScreenOrientation.Portrait,
        ScreenOrientation.Portrait => ScreenOrientation.PortraitUpsideDown,
        _ => ScreenOrientation.LandscapeLeft,
    };

    private void ApplySleepTimeout()
    {
        if (_sleepTimeout == KNeverSleep)
        {
            _sleepInhibitor?.Inhibit();
        }
        else
        {
            _sleepInhibitor?.Release();
        }
    }
}
