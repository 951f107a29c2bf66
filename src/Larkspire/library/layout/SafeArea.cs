using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Engine.UI;

namespace Larkspire.Library;

/// <summary>
/// Keeps a panel inside the part of the screen free of notches and rounded corners, on the axes asked for.
/// Screen rows count downwards here, so the upper anchor takes the safe area's top edge.
/// </summary>
public sealed class SafeArea : Component
{
    public bool ConformX = true;

    public bool ConformY = true;

    private RectTransform? _panel;

    private RectF _lastSafeArea;

    protected override void OnCreated() => _panel = Transform;

    protected override void OnStarted() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (!World.Services.TryGet<ScreenService>(out var screen) || screen.SafeArea == _lastSafeArea)
        {
            return;
        }

        Apply(screen.SafeArea, new Vector2(screen.Width, screen.Height));
    }

    private void Apply(RectF safeArea, Vector2 screen)
    {
        _lastSafeArea = safeArea;
        if (_panel is null || screen.X <= 0 || screen.Y <= 0)
        {
            return;
        }

        var min = _panel.AnchorMin;
        var max = _panel.AnchorMax;
        if (ConformX)
        {
            min.X = safeArea.Left / screen.X;
            max.X = safeArea.Right / screen.X;
        }

        if (ConformY)
        {
            min.Y = safeArea.Top / screen.Y;
            max.Y = safeArea.Bottom / screen.Y;
        }

        _panel.AnchorMin = min;
        _panel.AnchorMax = max;
    }
}
