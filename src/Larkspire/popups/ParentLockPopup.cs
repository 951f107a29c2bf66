/*
 * Runs a gate that opens when the keypad taps match a randomly drawn sequence. CreateTemplate
 * builds the card and hands its parts to the component; OnStarted then wires the buttons, makes
 * one key per option and draws the first sequence. HandleTap collects option ids and enables the
 * confirm button once there are enough, and HandleValidate compares them with the wanted ids. A
 * match sets _unlocked, which turns later taps and confirms away; a mismatch leads back to
 * StartNewSequence.
 */
using System.Numerics;
using Larkspire.Engine.Animation;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.UI;

namespace Larkspire.Popups;

/// <summary>
/// The parental gate, headed "Are you an adult?": a keypad of digits and a line that names three of them in words,
/// to be double-tapped in that order. A grown-up reads the words at once; a young child cannot. Success calls
/// back the caller and leaves the gate as it is (the caller closes it or changes scene); a failure shakes the card,
/// calls back and draws a new order.
/// </summary>
public sealed class ParentLockPopup : PopUp, IParentLock
{
    public const string KPanelHeaderText = "Are you an adult?";
    public const string KDesiredInputText = "Double tap the buttons in the following order: ";
    public const string KDesiredInputSeparator = ", ";
    public const string KValidateButtonText = "Confirm";
    public const int KDesiredInputSequenceLength = 3;
    /// <summary>
    /// Each drawn option is wanted this many times in a row, so a full entry is 3 * 2 = 6 taps.
    /// </summary>
    public const int KNumberOfTapsPerInput = 2;
    public const string KPlay = "Play";

    /// <summary>The gate's options: digits on the keys, their names in the instruction.</summary>
    public static readonly IReadOnlyList<OptionDisplayText> NumberWords =
    [
        new("1", "one"), new("2", "two"), new("3", "three"),
        new("4", "four"), new("5", "five"), new("6", "six"),
        new("7", "seven"), new("8", "eight"), new("9", "nine"),
    ];

    /// <summary>
    /// Writes X and keeps Y, so the card moves only sideways. Static fields initialise in textual
    /// order, so this must stay above FailController, which uses it.
    /// </summary>
    private static readonly AnimatorChannel<float> Shake =
        AnimatorChannels.Float("Shake", (a, v) => a.Transform.AnchoredPosition = new Vector2(v, a.Transform.AnchoredPosition.Y));

    /// <summary>
    /// The shake is a sine of three full waves whose swing of 18 fades out: t = 1/12 gives 18 *
    /// 11/12 = 16.5, and t = 1 gives 0, where Still holds the card. The transition from Shaking to
    /// itself lets a new failure restart a shake under way.
    /// </summary>
    private static readonly AnimatorController FailController = new AnimatorControllerBuilder("GateFail")
        .Trigger(KPlay)
        .State("Still", s => s.Set(Shake, 0f))
        .State("Shaking", 0.45f, s => s.Track(Shake, t => MathF.Sin(t * MathF.PI * 6f) * 18f * (1f - t)))
        .DefaultState("Still")
        .Transition("Still", "Shaking", t => t.WhenTriggered(KPlay))
        .Transition("Shaking", "Shaking", t => t.WhenTriggered(KPlay))
        .Transition("Shaking", "Still", t => t.AtEnd())
        .Build();

    public Action? OnUnlockSuccessful;

    public Action? OnUnlockFailed;

    public List<OptionDisplayText> options = [];

    [SetByBuilder]
    public Template<OptionButton>? OptionButtonTemplate;

    [SetByBuilder]
    public GameObject? optionButtonHolder;

    [SetByBuilder]
    public Label? headerTextObject;

    [SetByBuilder]
    public Label? desiredInputInstructionTextObject;

    [SetByBuilder]
    public Label? desiredInputTextObject;

    [SetByBuilder]
    public Label? validateInputTextObject;

    [SetByBuilder]
    public Button? validateInputButton;

    [SetByBuilder]
    public Button? closeButton;

    [SetByBuilder]
    public Animator? FailAnimator;

    private List<OptionData> _availableOptions = [];

    /// <summary>
    /// Holds one entry per wanted tap, not per pick: the picks 4, 4, 7 are stored as 4, 4, 4, 4, 7,
    /// 7.
    /// </summary>
    private readonly List<OptionData> _desiredInputSequence = [];

    private readonly List<int> _userInputSequence = [];

    private bool _unlocked;

    public IReadOnlyList<OptionData> DesiredInputSequence => _desiredInputSequence;

    public IReadOnlyList<int> UserInputSequence => _userInputSequence;

    public static Template<PopUp> CreateTemplate() => new(parent =>
    {
        var (root, card, animator) = PopupFrame.Build(parent, "ParentLockPopup", new Vector2(620, 700));
        var header = PopupFrame.AddLabel(card, "Header", "", Theme.Theme.KHeadingSize, new Vector2(0.06f, 0.03f), new Vector2(0.94f, 0.13f), FontStyle.Bold);
        var instruction = PopupFrame.AddLabel(card, "Instruction", "", Theme.Theme.KSmallSize, new Vector2(0.06f, 0.13f), new Vector2(0.94f, 0.2f));
        instruction.Color = Theme.Theme.InkSoft;
        var desired = PopupFrame.AddLabel(card, "DesiredInput", "", Theme.Theme.KBodySize, new Vector2(0.06f, 0.2f), new Vector2(0.94f, 0.28f), FontStyle.Bold);

        var keypad = new GameObject("Keypad", card);
        // Fits three columns and three rows with their gaps: 3 * 104 + 2 * 16 = 344 wide and 3 *
        // 88 + 2 * 14 = 292 high. These figures must change together with CellSize and Spacing
        // below.
        keypad.Transform.Place(new Vector2(0.5f, 0.3f), new Vector2(3 * 104 + (2 * 16), 3 * 88 + (2 * 14)), pivot: new Vector2(0.5f, 0f));
        keypad.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(104, 88);
            g.Spacing = new Vector2(16, 14);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 3;
        });

        var confirm = PopupFrame.AddButton(card, "ConfirmButton", "", new Vector2(0.68f, 0.91f), new Vector2(220, Theme.Theme.KTapTarget), Theme.Theme.Accent);
        // AddButton puts the caption on a child object, so the label is looked up there for
        // OnStarted to fill.
        var confirmLabel = confirm.GameObject.GetComponentInChildren<Label>();
        var close = PopupFrame.AddButton(card, "CloseButton", "Cancel", new Vector2(0.3f, 0.91f), new Vector2(180, Theme.Theme.KTapTarget), Theme.Theme.InkQuiet);

        // The shake has its own animator on the card, apart from the one on the root that fades
        // and scales the popup, so a failure does not disturb the show and hide states.
        var fail = card.AddComponent<Animator>(a => a.Controller = FailController);
        return root.AddComponent<ParentLockPopup>(p =>
        {
            p.PopUpAnimator = animator;
            // A copy, so changing one gate's options leaves the shared NumberWords alone.
            p.options = [.. NumberWords];
            p.OptionButtonTemplate = new Template<OptionButton>(BuildKey);
            p.optionButtonHolder = keypad;
            p.headerTextObject = header;
            p.desiredInputInstructionTextObject = instruction;
            p.desiredInputTextObject = desired;
            p.validateInputTextObject = confirmLabel;
            p.validateInputButton = confirm;
            p.closeButton = close;
            p.FailAnimator = fail;
        });
    });

    /// <summary>
    /// Replaces both callbacks rather than adding to them. The popup manager calls this after it
    /// has instantiated and shown the gate, so code that runs during creation cannot count on them.
    /// </summary>
    public void SetCallbacks(Action? unlockSuccessful, Action? unlockFailed)
    {
        OnUnlockSuccessful = unlockSuccessful;
        OnUnlockFailed = unlockFailed;
    }

    protected override void OnStarted()
    {
        if (closeButton is not null)
        {
            closeButton.Clicked += HandleClose;
        }

        if (validateInputButton is not null)
        {
            validateInputButton.Clicked += HandleValidate;
        }

        headerTextObject?.Text = KPanelHeaderText;
        desiredInputInstructionTextObject?.Text = KDesiredInputText;
        validateInputTextObject?.Text = KValidateButtonText;
        // The options are read once, here: ids are positions in this list, and later changes to it
        // do not reach the keys. StartNewSequence draws from the result, so it has to come
        // afterwards.
        _availableOptions = OptionDataGenerator.GetGeneratedOptions(options);
        if (OptionButtonTemplate is not null && optionButtonHolder is not null)
        {
            foreach (var option in _availableOptions)
            {
                OptionButtonTemplate.Instantiate(optionButtonHolder).SetupButton(option, HandleTap);
            }
        }

        StartNewSequence();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (closeButton is not null)
        {
            closeButton.Clicked -= HandleClose;
        }

        if (validateInputButton is not null)
        {
            validateInputButton.Clicked -= HandleValidate;
        }

        // Drops the references to the caller, so a destroyed gate neither calls it nor keeps it in
        // memory through these fields.
        OnUnlockSuccessful = null;
        OnUnlockFailed = null;
    }

    private static OptionButton BuildKey(GameObject? parent)
    {
        var obj = new GameObject("OptionButton", parent);
        var face = UiBuild.AddRoundedFace(obj, Theme.Theme.SurfaceSunken, 18, Theme.Theme.Shadow, new Vector2(0, 3), 6);
        var labelObject = new GameObject("Text", obj);
        labelObject.Transform.Stretch();
        var label = UiBuild.AddText(labelObject, "", Theme.Theme.KHeadingSize, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.Ink);
        var button = obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.94f;
        });
        return obj.AddComponent<NumberButton>(n =>
        {
            n.button = button;
            n.buttonText = label;
        });
    }

    /// <summary>
    /// Clearing the taps and disabling confirm belong together, because the button may be enabled
    /// only while a long enough entry exists.
    /// </summary>
    private void ResetInput()
    {
        _userInputSequence.Clear();
        validateInputButton?.Interactable = false;
    }

    private void StartNewSequence()
    {
        ResetInput();
        _desiredInputSequence.Clear();
        if (_availableOptions.Count == 0)
        {
            // Nothing could ever be tapped right: the gate stays shut.
            Log.Error("The parental gate has no options to ask for; it cannot be opened");
            desiredInputTextObject?.Text = "";
            return;
        }

        var random = RandomSource.Of(World);
        for (var i = 0; i < KDesiredInputSequenceLength; i++)
        {
            // Each pick is independent of the last, so the same option can come up two or three
            // times in one sequence.
            var option = _availableOptions[random.Next(_availableOptions.Count)];
            for (var tap = 0; tap < KNumberOfTapsPerInput; tap++)
            {
                _desiredInputSequence.Add(option);
            }
        }

        // Names each pick once by keeping the entries at indexes 0, 2 and 4: 4, 4, 4, 4, 7, 7
        // reads "four, four, seven".
        desiredInputTextObject?.Text = string.Join(
            KDesiredInputSeparator,
            _desiredInputSequence.Where((_, i) => i % KNumberOfTapsPerInput == 0).Select(o => o.DisplayInstructionValue));
    }

    private void HandleTap(OptionData option)
    {
        if (_unlocked)
        {
            return;
        }

        // Taps past the sixth are recorded too, which makes the entry too long to match.
        _userInputSequence.Add(option.OptionID);
        if (_userInputSequence.Count >= KDesiredInputSequenceLength * KNumberOfTapsPerInput)
        {
            validateInputButton?.Interactable = true;
        }
    }

    private void HandleValidate()
    {
        // Once open, the gate is done: a second confirm (a double tap, or one during the caller's scene change)
        // repeats nothing.
        if (_unlocked)
        {
            return;
        }

        // The ids must agree in order and in number. The count test keeps an empty entry from
        // matching the empty sequence left when there are no options.
        var valid = _desiredInputSequence.Count > 0 && _userInputSequence.SequenceEqual(_desiredInputSequence.Select(o => o.OptionID));
        if (valid)
        {
            // Set before the callback, so a confirm that arrives while the caller reacts finds the
            // gate already open.
            _unlocked = true;
            validateInputButton?.Interactable = false;
            OnUnlockSuccessful?.Invoke();
            return;
        }

        FailAnimator?.SetTrigger(KPlay);
        // The callback runs while the failed entry is still in place; StartNewSequence then clears
        // it and disables confirm.
        OnUnlockFailed?.Invoke();
        StartNewSequence();
    }

    /// <summary>
    /// Cancelling calls neither the success nor the failure callback.
    /// </summary>
    private void HandleClose()
    {
        ResetInput();
        PopUpManager.Instance?.Close(this);
    }
}
