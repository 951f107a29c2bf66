/*
 * Steps through a list of slides that share one ProfileModel. Init must run first: it gathers the
 * slides from SlideObjects and hooks up the buttons. Open then takes the model and shows the slide
 * at firstSlideInt, and Back and Forward go through Move. The active index is clamped between
 * firstSlideInt and the last slide, and ConfigureCurrentSlide derives the header, buttons and dots
 * from it. Subclasses supply the work behind Confirm.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Popups;
using Larkspire.UI;

namespace Larkspire.Profiles;

/// <summary>
/// A popup of several slides with a header, Back and Forward, Exit on the first slide shown, Confirm on the last,
/// and a progress dot per slide. It edits a <see cref="ProfileModel"/>.
/// </summary>
public class MultiSlidePopup : PopUp
{
    public List<GameObject> SlideObjects = [];

    [SetByBuilder]
    public Button? BackButton;

    [SetByBuilder]
    public Button? ForwardButton;

    [SetByBuilder]
    public Button? ExitButton;

    [SetByBuilder]
    public Button? ConfirmButton;

    [SetByBuilder]
    public Label? HeaderTitle;

    [SetByBuilder]
    public GameObject? BreadCrumb;

    public Color DeactivatedNavColor = new(255, 255, 255, 110);

    public Color ActiveNavColor = Color.White;

    public int firstSlideInt;

    private int _activeScreenInt;

    private bool _initialised;

    public ProfileModel Model { get; protected set; } = new();

    public List<BaseScreen<MultiSlidePopup>> Slides { get; } = [];

    public int ActiveScreenInt
    {
        // Clamped again on reading, since firstSlideInt or the slide list may have changed after
        // the index was stored.
        get => _activeScreenInt = Clamp(_activeScreenInt);
        set => _activeScreenInt = Clamp(value);
    }

    public BaseScreen<MultiSlidePopup>? CurrentSlide => Slides.Count == 0 ? null : Slides[ActiveScreenInt];

    public virtual void Init()
    {
        if (_initialised)
        {
            return;
        }

        _initialised = true;
        Model = new ProfileModel();
        Slides.Clear();
        // The order of SlideObjects becomes the slide order; an object without a matching screen
        // is left out.
        foreach (var obj in SlideObjects)
        {
            if (obj.GetComponent<BaseScreen<MultiSlidePopup>>() is { } slide)
            {
                Slides.Add(slide);
            }
        }

        foreach (var slide in Slides)
        {
            slide.Init(this);
        }

        foreach (var slide in Slides)
        {
            slide.Close();
        }

        BackButton?.Clicked += Back;
        ForwardButton?.Clicked += Forward;
        // OnClose and OnConfirm are virtual, so the handlers bound here run a subclass's
        // overrides.
        ExitButton?.Clicked += OnClose;
        ConfirmButton?.Clicked += OnConfirm;
        ConfigureCurrentSlide();
    }

    /// <summary>
    /// Leaves the header, buttons and dots untouched; a subclass calls ConfigureCurrentSlide once
    /// its own state is set.
    /// </summary>
    public virtual void Open(ProfileModel model)
    {
        Model = model;
        foreach (var slide in Slides)
        {
            slide.Close();
        }

        ActiveScreenInt = firstSlideInt;
        CurrentSlide?.Open();
    }

    public void Back() => Move(-1);

    public void Forward() => Move(+1);

    public virtual void OnClose() => PopUpManager.Instance?.Close(this);

    public virtual void OnConfirm()
    {
    }

    public override void Clean()
    {
        base.Clean();
        foreach (var slide in Slides)
        {
            slide.Release();
        }
    }

    /// <summary>The header, the buttons and the dots for the slide now showing.</summary>
    protected void ConfigureCurrentSlide()
    {
        var current = ActiveScreenInt;
        CurrentSlide?.Activate();
        // Back and Exit exclude each other. Forward and Confirm do too, except that with no slides
        // both are hidden: the last index is then -1 and the current one 0.
        BackButton?.GameObject.SetActive(current > firstSlideInt);
        ExitButton?.GameObject.SetActive(current <= firstSlideInt);
        ForwardButton?.GameObject.SetActive(current < Slides.Count - 1);
        ConfirmButton?.GameObject.SetActive(current == Slides.Count - 1);
        HeaderTitle?.Text = CurrentSlide?.HeaderText ?? "";
        if (BreadCrumb is null)
        {
            return;
        }

        for (var i = 0; i < BreadCrumb.Children.Count; i++)
        {
            var dot = BreadCrumb.Children[i];
            // Dots match slides by index, so those before firstSlideInt are hidden along with the
            // slides they stand for.
            dot.SetActive(i >= firstSlideInt);
            dot.GetComponent<Image>()?.Color = i == current ? ActiveNavColor : DeactivatedNavColor;
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        BackButton?.Clicked -= Back;
        ForwardButton?.Clicked -= Forward;
        ExitButton?.Clicked -= OnClose;
        ConfirmButton?.Clicked -= OnConfirm;
        foreach (var slide in Slides)
        {
            slide.Release();
        }
    }

    private void Move(int step)
    {
        foreach (var slide in Slides)
        {
            slide.Close();
        }

        // The setter clamps, so a step past either end reopens the same slide: with firstSlideInt
        // 1, going back from 1 gives 0, which becomes 1.
        ActiveScreenInt += step;
        ConfigureCurrentSlide();
        CurrentSlide?.Open();
    }

    /// <summary>
    /// The lower bound is capped at the last index because Math.Clamp throws when the minimum
    /// exceeds the maximum. Five slides with firstSlideInt 1 give 1 to 4; no slides give 0 to 0.
    /// </summary>
    private int Clamp(int value) => Math.Clamp(value, Math.Min(firstSlideInt, Math.Max(0, Slides.Count - 1)), Math.Max(0, Slides.Count - 1));
}
