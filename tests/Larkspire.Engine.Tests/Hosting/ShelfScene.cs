/*
 * Builds a fixed scene for host tests and keeps what happens in it in lists the tests read.
 * Register ties the scene to a host and returns the object at once, while Build runs only when the
 * host loads the scene. The small components below share their lists with this object, so tests
 * must clear those lists and not expect new ones. Positions, sizes and the order of creation are
 * relied on by tests that click at fixed points.
 */
using System.Collections;
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Input;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Tests.Hosting;

/// <summary>
/// A small scene to drive: a "Play" button that shows "Playing", an "Open shelf" button under an
/// "Open book" popup button, a greyed-out "Locked" button, a name field, a page picture that counts clicks, and a note that appears after two
/// seconds. Every frame's input is kept in <see cref="Frames"/>.
/// </summary>
internal sealed class ShelfScene
{
    public const string KName = "Shelf";

    public List<(bool Down, bool Pressed, bool Released, Vector2 Position, string Keys, string Typed, float Wheel, bool Control)> Frames { get; } = [];

    public List<string> Clicks { get; } = [];

    /// <summary>
    /// Null until the scene has been built, which takes at least one frame.
    /// </summary>
    public InputField? NameField { get; private set; }

    /// <summary>The click counts the page picture (at 600, 400, 300 x 200) was clicked with.</summary>
    public List<int> PageClickCounts { get; } = [];

    /// <summary>
    /// Call it before the host runs its first frame, since it also names the scene to start with.
    /// </summary>
    public static ShelfScene Register(Host host)
    {
        var shelf = new ShelfScene();
        host.World.Scenes.Register(KName, _ => shelf.Build());
        host.StartScene = KName;
        return shelf;
    }

    private void Build()
    {
        var root = new GameObject("Shelf");
        root.AddComponent<Canvas>();
        root.AddComponent<InputRecorder>(r => r.Frames = Frames);

        var status = new GameObject("Status", root);
        status.Transform.Place(new Vector2(0.5f, 0), new Vector2(600, 60), new Vector2(0, 20));
        var statusLabel = status.AddComponent<Label>(l => l.Text = "Ready");

        AddButton(root, "Play", new Vector2(100, 100), () => statusLabel.Text = "Playing");
        AddButton(root, "Open shelf", new Vector2(100, 300), () => Clicks.Add("shelf"));
        // Overlaps "Open shelf", which spans 100 to 340 across and 300 to 380 down, by starting at
        // 150, 320. Being added later it is drawn on top, so swapping the two lines would change
        // which one a click reaches.
        AddButton(root, "Open book", new Vector2(150, 320), () => Clicks.Add("book"));
        AddButton(root, "Locked", new Vector2(100, 500), () => Clicks.Add("locked")).Interactable = false;

        var field = new GameObject("Name", root);
        field.Transform.Place(Vector2.Zero, new Vector2(300, 64), new Vector2(600, 100));
        field.AddComponent<Image>();
        var text = new GameObject("Text", field);
        text.Transform.Stretch();
        var textLabel = text.AddComponent<Label>();
        NameField = field.AddComponent<InputField>(f => f.TextComponent = textLabel);

        var page = new GameObject("Page", root);
        page.Transform.Place(Vector2.Zero, new Vector2(300, 200), new Vector2(600, 400), Vector2.Zero);
        page.AddComponent<Image>();
        page.AddComponent<ClickCounter>(c => c.Counts = PageClickCounts);

        var note = new GameObject("Note", root);
        note.Transform.Place(new Vector2(0.5f, 1), new Vector2(600, 60), new Vector2(0, -20));
        var noteLabel = note.AddComponent<Label>();
        // The note's label has no text until this runs, so a search for "Chapter" finds nothing in
        // the first two seconds.
        root.AddComponent<Delayed>(d => d.Run = () => noteLabel.Text = "Chapter 2");
    }

    private static Button AddButton(GameObject root, string text, Vector2 at, Action clicked)
    {
        var button = new GameObject(text, root);
        // The zero anchor and pivot make the given point the top left corner, so a button at 100,
        // 100 covers 100 to 340 across and 100 to 180 down.
        button.Transform.Place(Vector2.Zero, new Vector2(240, 80), at, Vector2.Zero);
        var image = button.AddComponent<Image>();
        var label = new GameObject("Label", button);
        label.Transform.Stretch();
        label.AddComponent<Label>(l => l.Text = text);
        var control = button.AddComponent<Button>(b => b.TargetGraphic = image);
        control.Clicked += clicked;
        return control;
    }

    private sealed class InputRecorder : Component
    {
        public List<(bool, bool, bool, Vector2, string, string, float, bool)> Frames { get; set; } = [];

        protected internal override void OnUpdate()
        {
            var i = World.Input;
            // The keys are joined into one string because strings compare by value; a list inside
            // the tuple would compare by reference and make equal frames from two hosts differ.
            Frames.Add((i.PointerDown, i.PointerPressedThisFrame, i.PointerReleasedThisFrame, i.PointerPosition,
                string.Join(",", i.KeysPressed), i.TypedText, i.WheelDelta, i.Control));
        }
    }

    private sealed class ClickCounter : Component, IPointerClickHandler
    {
        public List<int> Counts { get; set; } = [];

        public void OnPointerClick(PointerEventData eventData) => Counts.Add(eventData.ClickCount);
    }

    private sealed class Delayed : Component
    {
        public Action Run { get; set; } = () => { };

        /// <summary>
        /// The wait is counted from the component's start, not from the host's creation.
        /// </summary>
        protected override void OnStarted() => StartRoutine(Later());

        private IEnumerator Later()
        {
            // Two seconds are 120 frames of a sixtieth each, after which the action set by the
            // scene runs once.
            yield return new WaitForSeconds(2);
            Run();
        }
    }
}
