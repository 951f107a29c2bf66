/*
 * Collects the wizard's answers in Model and turns them into a saved child. Open decides from the
 * number of children whether the welcome slide is included, then applies the model's colour. While
 * the wizard is open, the slides report choices to NameEntered, ReadingLevelPicked, ColourPicked
 * and PicturePicked. OnConfirm creates or edits the child through ProfileManager and ends in
 * OnClose, whose _closing flag also blocks a second confirm.
 */
using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Profiles;

/// <summary>
/// The profile wizard: a welcome (only for a family's first profile), then the child's name, reading level,
/// colour and picture. Confirm makes or updates the child, saves it and makes it the active child.
/// </summary>
public sealed class NewProfile : MultiSlidePopup
{
    public Action? OnCloseAction;

    public Color DefaultColor = Theme.Theme.Accent;

    [SetByBuilder]
    public Image? HeaderImage;

    [SetByBuilder]
    public Graphic? ExitImageCross;

    [SetByBuilder]
    public Graphic? ConfirmImageCross;

    [SetByBuilder]
    public GameObject? FrontCircle;

    public bool firstAccount;

    private bool _closing;

    public Color CurrentColour { get; private set; }

    public override void Init()
    {
        base.Init();
        firstAccount = ChildCount() == 0;
    }

    public override void Open(ProfileModel model)
    {
        var count = ChildCount();
        firstAccount = count == 0;
        // Must be set before base.Open, which starts at this index. Slide 0 is the welcome, so a
        // family that already has a child starts at 1.
        firstSlideInt = count == 0 ? 0 : 1;
        ActiveScreenInt = firstSlideInt;
        base.Open(model);
        FrontCircle?.SetActive(firstAccount);
        // Read after base.Open, which has replaced Model. The stored hex digits have no "#", so it
        // is added for parsing; blank or unreadable text gives DefaultColor.
        UpdateColours(string.IsNullOrWhiteSpace(Model.ColourPicked) || !Color.TryParseHtml("#" + Model.ColourPicked, out var parsed) ? DefaultColor : parsed);
        ConfigureCurrentSlide();
    }

    public void PicturePicked(AssetReferenceSprite picture) => Model.IconRef = picture.AssetKey;

    public void NameEntered(string name) => Model.Name = name.Trim();

    public void ReadingLevelPicked(ReadingLevel level) => Model.ReadingLevel = level;

    public void ColourPicked(Color colour)
    {
        Model.ColourPicked = ProfileCustomisationData.ToHex(colour);
        UpdateColours(colour);
    }

    /// <summary>Only tints the wizard: the level's colour shows while choosing, the child's own colour stays theirs.</summary>
    public void LevelColourShown(Color colour) => UpdateColours(colour);

    public override void OnClose()
    {
        if (_closing)
        {
            return;
        }

        _closing = true;
        base.OnClose();
        OnCloseAction?.Invoke();
    }

    public override void OnConfirm()
    {
        // Confirm pressed again while the wizard closes makes nothing more.
        if (_closing || ProfileManager.Instance is not { HasActiveParent: true } profiles)
        {
            return;
        }

        ChildProfile? profile;
        // A blank ID means a new child. Otherwise the existing one is looked up and edited in
        // place, which keeps its ID and so its file.
        if (string.IsNullOrWhiteSpace(Model.ID))
        {
            profile = new ChildProfile(
                Guid.NewGuid().ToString("D"),
                Model.Name.Trim(),
                profiles.UserName ?? "",
                Model.ReadingLevel,
                Model.ColourPicked,
                Model.IconRef,
                profiles.Clock.GetLocalNow(),
                profiles.Clock);
        }
        else
        {
            profile = profiles.Children.FirstOrDefault(c => c.ID == Model.ID);
            profile?.EditAccount(Model);
        }

        // The child becomes active only after a successful save. If the save fails, or the ID
        // matches no child, the wizard still closes and the active child is left alone.
        if (profile is not null && profiles.SaveChild(profile))
        {
            profiles.SetActiveChild(profile);
        }
        else if (profile is not null)
        {
            Log.Error($"The profile of \"{profile.Name}\" could not be saved");
        }

        OnClose();
    }

    /// <summary>
    /// Zero also when no parent is active, in which case Open starts at the welcome slide.
    /// </summary>
    private static int ChildCount() => ProfileManager.Instance is { HasActiveParent: true } profiles ? profiles.ChildCount : 0;

    private void UpdateColours(Color colour)
    {
        CurrentColour = colour;
        HeaderImage?.Color = colour;
        ExitImageCross?.Color = colour;
        ConfirmImageCross?.Color = colour;
        foreach (var slide in Slides)
        {
            slide.UpdateSelectionColour(colour);
        }
    }
}
