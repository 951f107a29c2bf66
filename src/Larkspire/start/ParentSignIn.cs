using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Engine.UI;
using Larkspire.Profiles;

namespace Larkspire.Start;

/// <summary>
/// The grown-up's sign-in on the start scene. On the first start it asks for a name or e-mail address, which keys
/// the family's profiles on this computer; anything that cannot be a plain file name is refused with a message
/// beside the field. On later starts (the name is remembered) it goes straight on. Either way the grown-up is
/// identified once, and then <see cref="SignedIn"/> is raised.
/// </summary>
public sealed class ParentSignIn : Component
{
    public const string KPrompt = "Hello, grown-up! Type your name or e-mail address to keep your children's profiles on this computer.";
    public const string KContinue = "Continue";
    public const string KEmpty = "Please type a name or an e-mail address.";
    public const string KBadCharacters = "A name can't hold any of these: < > : \" / \\ | ? *";
    public const int KMaxLength = 100;

    [SetByBuilder]
    public GameObject? Panel;

    [SetByBuilder]
    public InputField? NameField;

    [SetByBuilder]
    public Button? ContinueButton;

    [SetByBuilder]
    public Label? Message;

    private bool _done;

    public event Action? SignedIn;

    public bool IsSignedIn => _done;

    /// <summary>Why a name cannot be used, or null when it can.</summary>
    public static string? Refusal(string name)
    {
        var trimmed = name.Trim();
        if (trimmed.Length == 0)
        {
            return KEmpty;
        }

        if (trimmed.Length > KMaxLength)
        {
            return $"That's too long: at most {KMaxLength} letters.";
        }

        return ProfileDataHandler.IsPlainFileName(trimmed) ? null : KBadCharacters;
    }

    /// <summary>Signs in with the name in the field, or shows why it cannot be used.</summary>
    public void Submit()
    {
        if (_done || NameField is null)
        {
            return;
        }

        var name = NameField.Text.Trim();
        if (Refusal(name) is { } refusal)
        {
            Message?.Text = refusal;
            StartRoutine(FocusNextFrame());
            return;
        }

        var preferences = World.Services.Get<PreferenceStore>();
        preferences.SetString(ProfileManager.KActiveUserNameKey, name);
        preferences.Save();
        Identify();
    }

    protected override void OnCreated()
    {
        ContinueButton?.Clicked += Submit;
        NameField?.Submitted += OnSubmitted;
        NameField?.ValueChanged += ClearMessage;
    }

    protected override void OnStarted()
    {
        var stored = World.Services.Get<PreferenceStore>().GetString(ProfileManager.KActiveUserNameKey);
        if (!string.IsNullOrEmpty(stored) && Refusal(stored) is null)
        {
            Identify();
            return;
        }

        Panel?.SetActive(true);
        NameField?.Focus();
    }

    protected override void OnDestroyed()
    {
        ContinueButton?.Clicked -= Submit;
        NameField?.Submitted -= OnSubmitted;
        NameField?.ValueChanged -= ClearMessage;
    }

    private void OnSubmitted(string _) => Submit();

    // Enter ends the field's editing after it reports the text, so the field is taken back a frame later.
    private System.Collections.IEnumerator FocusNextFrame()
    {
        yield return null;
        NameField?.Focus();
    }

    private void ClearMessage(string _) => Message?.Text = "";

    private void Identify()
    {
        _done = true;
        Panel?.SetActive(false);
        ProfileManager.Instance?.OnParentIdentified();
        SignedIn?.Invoke();
    }
}
