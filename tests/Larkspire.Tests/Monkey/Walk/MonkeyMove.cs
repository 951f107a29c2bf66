using System.Numerics;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Input;

namespace Larkspire.Tests.Monkey;

/// <summary>
/// One step of a walk: what it does to the app (usually input queued on the host's injector) and how many
/// frames to let pass once that input has been seen.
/// </summary>
public sealed record MonkeyMove(string Description, Action<HeadlessHost> Perform, int FramesAfter = 0)
{
    public const int KFramesPerSecond = 60;

    public static MonkeyMove Tap(Vector2 at, string? what = null, int framesAfter = 0) =>
        new($"tap {Where(at, what)}", h => h.Input.Click(at), framesAfter);

    public static MonkeyMove DoubleTap(Vector2 at, string? what = null, int framesAfter = 0) =>
        new($"double tap {Where(at, what)}", h => h.Input.DoubleClick(at), framesAfter);

    /// <summary>Taps the topmost visible control whose label contains the text, or does nothing when none does.</summary>
    public static MonkeyMove TapText(string text, int framesAfter = 0) =>
        new($"tap \"{text}\"", h =>
        {
            if (h.Steps.FindInteractable(text) is { } target)
            {
                h.Input.Click(target.ScreenRect.Intersect(new(0, 0, h.World.ScreenSize.X, h.World.ScreenSize.Y)).Center);
            }
        }, framesAfter);

    /// <summary>Taps the library card of the book with this title (cards show covers, not titles), or does nothing when none shows.</summary>
    public static MonkeyMove TapCard(string title, int framesAfter = 0) =>
        new($"tap the card of \"{title}\"", h =>
        {
            var card = h.World.Scenes.FindObjectsOfType<Larkspire.Library.LibraryItemDisplay>()
                .FirstOrDefault(c => c.Book?.title == title && c.GameObject.ActiveInHierarchy);
            var library = h.World.Scenes.FindObjectOfType<Larkspire.Library.LibraryController>();
            if (card is null)
            {
                // Not among the cards made so far (further down than the window shows): choose it as the tap would
                // once scrolled to.
                if (library is not null && Larkspire.Catalogue.RepositoryManager.BookRepository?.GetAllBooks().FirstOrDefault(b => b.title == title) is { } listed)
                {
                    library.SelectLibraryItem(listed);
                }

                return;
            }

            var visible = card.Transform.ScreenRect.Intersect(new(0, 0, h.World.ScreenSize.X, h.World.ScreenSize.Y));
            if (visible.Width > 8 && visible.Height > 8)
            {
                h.Input.Click(visible.Center);
            }
            else if (card.Book is { } book)
            {
                library?.SelectLibraryItem(book);
            }
        }, framesAfter);

    public static MonkeyMove Press(Key key, int framesAfter = 0) => new($"key {key}", h => h.Input.Key(key), framesAfter);

    /// <summary>Two presses of a key in quick succession, the way a child presses twice.</summary>
    public static MonkeyMove PressTwice(Key key, int framesAfter = 0) =>
        new($"key {key} twice", h =>
        {
            h.Input.Key(key);
            h.Input.Key(key);
        }, framesAfter);

    public static MonkeyMove Drag(Vector2 from, Vector2 to, int frames, int framesAfter = 0) =>
        new($"drag {Point(from)} -> {Point(to)} over {frames} frames", h => h.Input.Drag(from, to, frames), framesAfter);

    public static MonkeyMove Wheel(float delta, Vector2 at, bool control, int framesAfter = 0) =>
        new($"wheel {delta:+0;-0} at {Point(at)}{(control ? " with ctrl" : "")}", h => h.Input.Wheel(delta, at, control), framesAfter);

    public static MonkeyMove Resize(int width, int height, int framesAfter = 0) =>
        new($"resize {width}x{height}", h => h.Window.Resize(width, height), framesAfter);

    public static MonkeyMove Rotate(string orientation, int framesAfter = 0) =>
        new($"rotate {orientation}", h => h.SimulateOrientation(orientation), framesAfter);

    public static MonkeyMove Wait(double seconds) =>
        new($"wait {seconds:0.00} s", _ => { }, (int)Math.Round(seconds * KFramesPerSecond));

    private static string Where(Vector2 at, string? what) => what is null ? $"at {Point(at)}" : $"{what} at {Point(at)}";

    private static string Point(Vector2 p) => $"({p.X:0},{p.Y:0})";
}
