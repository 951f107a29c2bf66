using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.Expansion;
using Larkspire.Popups;
using Larkspire.UI;

namespace Larkspire.Settings;

/// <summary>
/// The grown-ups' way to add a pack of books by typing where it is (a pack folder or a pack archive); dropping it
/// on the window does the same. How it went is told in a message popup once the adding ends.
/// </summary>
public sealed class AddBooksPopup : PopUp
{
    public const string KTitle = "Add books";
    public const string KPrompt = "Type where the pack is (a folder or a .zip), or drop it on the window.";
    public const string KAdd = "Add";
    public const string KCancel = "Cancel";
    public const string KNothingTyped = "Please type where the pack is.";

    [SetByBuilder]
    public InputField? PathField;

    [SetByBuilder]
    public Button? AddButton;

    [SetByBuilder]
    public Button? CancelButton;

    [SetByBuilder]
    public Label? Message;

    private bool _done;

    private double _openedAt;

    // The tap that opened the popup, pressed twice, must not land on its buttons while it is still opening.
    private bool StillOpening => World.Time.TimeSinceStart - _openedAt < Theme.Theme.KPopupSeconds;

    public static Template<AddBooksPopup> CreateTemplate() => new(parent =>
    {
        var (root, card, animator) = PopupFrame.Build(parent, "AddBooksPopup", new Vector2(760, 400));
        PopupFrame.AddLabel(card, "Title", KTitle, Theme.Theme.KHeadingSize, new Vector2(0.05f, 0.05f), new Vector2(0.95f, 0.22f), FontStyle.Bold);
        PopupFrame.AddLabel(card, "Prompt", KPrompt, Theme.Theme.KSmallSize, new Vector2(0.05f, 0.22f), new Vector2(0.95f, 0.38f)).Color = Theme.Theme.InkSoft;
        var fieldObject = new GameObject("PathField", card);
        fieldObject.Transform.Place(new Vector2(0.5f, 0.42f), new Vector2(660, 64), pivot: new Vector2(0.5f, 0f));
        var face = fieldObject.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.SurfaceSunken;
            i.CornerRadius = 14;
        });
        var textObject = new GameObject("Text", fieldObject);
        textObject.Transform.Stretch(Theme.Theme.KSpaceM, 0, Theme.Theme.KSpaceM, 0);
        var text = UiBuild.AddText(textObject, "", Theme.Theme.KSmallSize, FontStyle.Regular, TextAnchor.MiddleLeft, Theme.Theme.Ink);
        var field = fieldObject.AddComponent<InputField>(f =>
        {
            f.TextComponent = text;
            f.TargetGraphic = face;
            f.CharacterLimit = 4096;
        });
        var message = PopupFrame.AddLabel(card, "Message", "", Theme.Theme.KSmallSize, new Vector2(0.05f, 0.6f), new Vector2(0.95f, 0.7f), FontStyle.Bold);
        message.Color = Theme.Theme.LevelColours[0];
        var cancel = PopupFrame.AddButton(card, "CancelButton", KCancel, new Vector2(0.3f, 0.85f), new Vector2(200, Theme.Theme.KTapTarget), Theme.Theme.InkQuiet);
        var add = PopupFrame.AddButton(card, "AddButton", KAdd, new Vector2(0.7f, 0.85f), new Vector2(200, Theme.Theme.KTapTarget), Theme.Theme.Accent);
        return root.AddComponent<AddBooksPopup>(p =>
        {
            p.PopUpAnimator = animator;
            p.PathField = field;
            p.AddButton = add;
            p.CancelButton = cancel;
            p.Message = message;
        });
    });

    /// <summary>Hands the typed place to the adding and closes; with nothing typed, says so and stays.</summary>
    public void Add()
    {
        if (_done || PathField is null || StillOpening)
        {
            return;
        }

        var path = PathField.Text.Trim().Trim('"');
        if (path.Length == 0)
        {
            Message?.Text = KNothingTyped;
            StartRoutine(FocusNextFrame());
            return;
        }

        _done = true;
        AddBooks.FromPath(path, outcome => PopUpManager.Instance?.OpenDefault(outcome.Message));
        PopUpManager.Instance?.Close(this);
    }

    public void Cancel()
    {
        if (_done || StillOpening)
        {
            return;
        }

        _done = true;
        PopUpManager.Instance?.Close(this);
    }

    protected override void OnStarted()
    {
        _openedAt = World.Time.TimeSinceStart;
        AddButton?.Clicked += Add;
        CancelButton?.Clicked += Cancel;
        PathField?.Submitted += Submitted;
        PathField?.Focus();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        AddButton?.Clicked -= Add;
        CancelButton?.Clicked -= Cancel;
        PathField?.Submitted -= Submitted;
    }

    private void Submitted(string _) => Add();

    // After the tap on Add (which takes the selection) or Enter (which ends the editing), the field takes the keyboard back.
    private System.Collections.IEnumerator FocusNextFrame()
    {
        yield return null;
        PathField?.Focus();
    }
}
