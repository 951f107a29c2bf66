/*
 * Shows one child's card with two button pairs that take turns in the same place. CreateTemplate
 * builds the object tree and fills the fields; Init then binds the buttons and the profile, and
 * shows the Edit and Delete pair. Delete only swaps in the Cancel and Confirm pair, and Confirm
 * passes the deletion to ProfileManager. Confirm, Edit and Close share the _closing flag, so only
 * the first of them to finish the card takes effect.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.Popups;
using Larkspire.UI;

namespace Larkspire.Profiles;

/// <summary>A grown-up's card for one child: Edit opens the wizard on them; Delete asks to confirm first.</summary>
public sealed class EditProfile : PopUp
{
    public const string KEdit = "Edit";
    public const string KDelete = "Delete";
    public const string KCancel = "Cancel";
    public const string KConfirm = "Delete for good";

    public Action? OnClose;

    /// <summary>
    /// Called by Edit after Close, so OnClose has already run when the handler receives the
    /// profile.
    /// </summary>
    public Action<ChildProfile>? OpenChildAccountToEdit;

    public List<Button> ExitButtons = [];

    public Button? ConfirmButton;

    public Button? CancelButton;

    public Button? EditButton;

    public Button? DeleteButton;

    public GameObject? EditDelete;

    public GameObject? CancelConfirm;

    public Label? Title;

    public Label? Question;

    private ChildProfile? _profile;

    /// <summary>
    /// Set by the first Close; from then on Confirm, Edit and Close return at once.
    /// </summary>
    private bool _closing;

    public static Template<EditProfile> CreateTemplate() => new(parent =>
    {
        var (root, card, animator) = PopupFrame.Build(parent, "EditProfile", new Vector2(620, 360));
        var title = PopupFrame.AddLabel(card, "Title", "", Theme.Theme.KHeadingSize, new Vector2(0.06f, 0.06f), new Vector2(0.94f, 0.3f), FontStyle.Bold);
        var question = PopupFrame.AddLabel(card, "Question", "", Theme.Theme.KBodySize, new Vector2(0.06f, 0.3f), new Vector2(0.94f, 0.6f));
        // Both button groups stretch over the card and use the same two anchors, x 0.3 and 0.7 at
        // y 0.82. Cancel therefore appears where Edit was and the final delete where Delete was,
        // so the groups must not be active together.
        var editDelete = new GameObject("EditDelete", card);
        editDelete.Transform.Stretch();
        var edit = PopupFrame.AddButton(editDelete, "EditButton", KEdit, new Vector2(0.3f, 0.82f), new Vector2(220, Theme.Theme.KTapTarget), Theme.Theme.Accent);
        var delete = PopupFrame.AddButton(editDelete, "DeleteButton", KDelete, new Vector2(0.7f, 0.82f), new Vector2(220, Theme.Theme.KTapTarget), Theme.Theme.LevelColours[0]);
        var cancelConfirm = new GameObject("CancelConfirm", card);
        cancelConfirm.Transform.Stretch();
        var cancel = PopupFrame.AddButton(cancelConfirm, "CancelButton", KCancel, new Vector2(0.3f, 0.82f), new Vector2(220, Theme.Theme.KTapTarget), Theme.Theme.InkQuiet);
        var confirm = PopupFrame.AddButton(cancelConfirm, "ConfirmButton", KConfirm, new Vector2(0.7f, 0.82f), new Vector2(240, Theme.Theme.KTapTarget), Theme.Theme.LevelColours[0]);
        var exitObject = new GameObject("ExitButton", card);
        // Anchor and pivot are both the top right corner, which puts the 56-unit button 12 units
        // in from the top and right edges. The radius of 28 below is half its size and makes it
        // round.
        exitObject.Transform.Place(new Vector2(1, 0), new Vector2(56, 56), new Vector2(-12, 12), new Vector2(1, 0));
        var exitFace = UiBuild.AddRoundedFace(exitObject, Theme.Theme.SurfaceSunken, 28, Theme.Theme.Shadow, new Vector2(0, 2), 4);
        var cross = new GameObject("Icon", exitObject);
        cross.Transform.Stretch(14, 14, 14, 14);
        cross.AddComponent<Icon>(i =>
        {
            i.Shape = IconShape.Cross;
            i.Color = Theme.Theme.InkSoft;
        });
        var exit = exitObject.AddComponent<Button>(b => b.TargetGraphic = exitFace);
        return root.AddComponent<EditProfile>(p =>
        {
            p.PopUpAnimator = animator;
            p.ExitButtons = [exit];
            p.ConfirmButton = confirm;
            p.CancelButton = cancel;
            p.EditButton = edit;
            p.DeleteButton = delete;
            p.EditDelete = editDelete;
            p.CancelConfirm = cancelConfirm;
            p.Title = title;
            p.Question = question;
        });
    });

    public void Init(ChildProfile profile)
    {
        foreach (var exit in ExitButtons)
        {
            exit.Clicked -= Close;
            exit.Clicked += Close;
        }

        Rebind(CancelButton, Close);
        Rebind(ConfirmButton, Confirm);
        Rebind(EditButton, Edit);
        Rebind(DeleteButton, Delete);
        _profile = profile;
        Title?.Text = profile.Name ?? "";
        // Returns to the first question even if the card was last left on the delete confirmation.
        OpenDefaultView();
    }

    public void OpenDefaultView()
    {
        EditDelete?.SetActive(true);
        CancelConfirm?.SetActive(false);
        Question?.Text = "Change this profile, or delete it?";
    }

    public void Delete()
    {
        EditDelete?.SetActive(false);
        CancelConfirm?.SetActive(true);
        Question?.Text = $"Delete {_profile?.Name}'s profile, with their favourites and reading progress?";
    }

    public void Confirm()
    {
        if (_closing)
        {
            return;
        }

        // With no profile bound or no manager nothing is deleted, but the card still closes.
        if (_profile is not null && ProfileManager.Instance is { } profiles)
        {
            profiles.DeleteChild(_profile);
        }

        Close();
    }

    public void Edit()
    {
        if (_closing)
        {
            return;
        }

        // Held in a local before Close, because an OnClose handler could rebind the card; the
        // profile passed on stays the one shown at the press.
        var profile = _profile;
        Close();
        if (profile is not null)
        {
            OpenChildAccountToEdit?.Invoke(profile);
        }
    }

    public void Close()
    {
        if (_closing)
        {
            return;
        }

        // Must be set before the callback: an OnClose handler that calls Close again then stops at
        // the guard instead of recursing.
        _closing = true;
        OnClose?.Invoke();
        PopUpManager.Instance?.Close(this);
    }

    /// <summary>
    /// Removing a handler that is not there does nothing, so the first call adds one subscription
    /// and a later call replaces it. Without the removal, a second Init would make one press run
    /// the action twice.
    /// </summary>
    private static void Rebind(Button? button, Action action)
    {
        if (button is null)
        {
            return;
        }

        button.Clicked -= action;
        button.Clicked += action;
    }
}
