using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Input;
using Larkspire.Engine.Platform;
using Larkspire.Engine.UI;
using Larkspire.Frame;

namespace Larkspire.Tests.Monkey;

/// <summary>
/// Picks a seeded child's next move: mostly taps on controls that can take them (so the walk gets into every
/// scene), and besides taps anywhere, double taps, keys, drags, wheels, window resizes, device turns and
/// pauses. The same seed against the same app gives the same moves.
/// </summary>
public sealed class RandomMoves(int seed)
{
    private static readonly Key[] Keys =
    [
        Key.Escape, Key.Escape, Key.Right, Key.Right, Key.Left, Key.Home, Key.Up, Key.Down,
        Key.Enter, Key.Space, Key.Backspace, Key.Tab, Key.End, Key.Delete, Key.O,
    ];

    private static readonly (int Width, int Height)[] Sizes =
    [
        (1280, 800), (800, 1280), (1024, 768), (768, 1024), (1920, 1080), (1080, 1920), (640, 480), (400, 700),
    ];

    private readonly Random _random = new(seed);

    public MonkeyMove Next(HeadlessHost host)
    {
        var screen = host.World.ScreenSize;
        var roll = _random.Next(100);
        return roll switch
        {
            < 42 => TapControl(host) ?? MonkeyMove.Tap(AnyPoint(screen), framesAfter: Pause()),
            < 46 when host.World.Scenes.IsLoaded(SceneNames.KBook) => PageThrough(),
            < 52 => MonkeyMove.Tap(AnyPoint(screen), framesAfter: Pause()),
            < 56 => DoubleTapControl(host, screen),
            < 71 => MonkeyMove.Press(Pick(Keys), Pause()),
            < 74 => MonkeyMove.PressTwice(Pick([Key.Escape, Key.Right, Key.Enter, Key.Space]), Pause()),
            < 81 => MonkeyMove.Drag(AnyPoint(screen), AnyPoint(screen), _random.Next(1, 30), Pause()),
            < 87 => MonkeyMove.Wheel(_random.Next(1, 6) * (_random.Next(2) == 0 ? -1 : 1), AnyPoint(screen), _random.Next(5) == 0, Pause()),
            < 90 => Resize(),
            < 96 => MonkeyMove.Rotate(Pick(ScreenOrientationExtensions.Names), Pause()),
            _ => MonkeyMove.Wait(0.2 + (_random.NextDouble() * 1.2)),
        };
    }

    private MonkeyMove? TapControl(HeadlessHost host)
    {
        var target = PickControl(host);
        return target is null ? null : MonkeyMove.Tap(Inside(target.Value.Visible), Label(target.Value.Info), Pause());
    }

    private MonkeyMove DoubleTapControl(HeadlessHost host, Vector2 screen)
    {
        var target = PickControl(host);
        return target is null
            ? MonkeyMove.DoubleTap(AnyPoint(screen), framesAfter: Pause())
            : MonkeyMove.DoubleTap(Inside(target.Value.Visible), Label(target.Value.Info), Pause());
    }

    private (UIElementInfo Info, RectF Visible)? PickControl(HeadlessHost host)
    {
        var screen = new RectF(0, 0, host.World.ScreenSize.X, host.World.ScreenSize.Y);
        var controls = host.VisibleElements()
            .Where(e => e.Interactable)
            .Select(e => (Info: e, Visible: e.ScreenRect.Intersect(screen)))
            .Where(e => e.Visible.Width >= 1 && e.Visible.Height >= 1)
            .ToList();
        return controls.Count == 0 ? null : controls[_random.Next(controls.Count)];
    }

    /// <summary>Presses Right a few times in a row, so walks reach the ends of books and what waits there.</summary>
    private MonkeyMove PageThrough()
    {
        var presses = _random.Next(3, 16);
        var gap = _random.Next(0, 9);
        return new MonkeyMove($"key Right {presses} times, {gap} frames apart", h =>
        {
            for (var i = 0; i < presses; i++)
            {
                h.Input.Key(Key.Right);
                for (var rest = 0; rest < gap; rest++)
                {
                    h.Input.MovePointer(h.Input.PointerPosition);
                }
            }
        }, Pause());
    }

    private MonkeyMove Resize()
    {
        var (width, height) = Pick(Sizes);
        return MonkeyMove.Resize(width, height, Pause());
    }

    /// <summary>Usually a few frames, now and then none at all (a tap during a transition) or half a second.</summary>
    private int Pause() => _random.Next(10) switch
    {
        < 3 => 0,
        < 9 => _random.Next(1, 9),
        _ => _random.Next(9, 30),
    };

    private Vector2 AnyPoint(Vector2 screen) =>
        new(MathF.Floor((float)_random.NextDouble() * screen.X), MathF.Floor((float)_random.NextDouble() * screen.Y));

    /// <summary>A point in the middle part of the rectangle, where a finger aimed at it lands.</summary>
    private Vector2 Inside(RectF rect)
    {
        var x = rect.X + (rect.Width * (0.3f + (0.4f * (float)_random.NextDouble())));
        var y = rect.Y + (rect.Height * (0.3f + (0.4f * (float)_random.NextDouble())));
        return new Vector2(MathF.Floor(x), MathF.Floor(y));
    }

    private T Pick<T>(IReadOnlyList<T> items) => items[_random.Next(items.Count)];

    private static string Label(UIElementInfo e)
    {
        var text = e.Text.Trim();
        if (text.Length > 30)
        {
            text = text[..30] + "…";
        }

        return text.Length > 0 ? $"\"{text}\" ({e.Path})" : e.Path;
    }
}
