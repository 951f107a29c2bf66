/*
 * Lays out the grown-ups' settings page in code and wires it to the components that run it.
 * Register puts a page opener in the world's services and hands Build to the scene list, so the
 * objects are made only when the scene is built. Build creates the canvas and its parts, then
 * passes the finished buttons, version label and popup templates to SettingsController, which does
 * the work behind the taps. The language row and the read-along chip get components of their own.
 * Positions are anchored as fractions of the parent, with y running from 0 at the top to 1 at the
 * foot.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.UI;

namespace Larkspire.Settings;

/// <summary>
/// Builds "Settings", the grown-ups' area: a calm page of six quiet buttons in two columns, a back button in the
/// corner, the language choice and the version line at the foot. The feedback service starts with the scene's first
/// build and stays.
/// </summary>
public static class SettingsSceneBuilder
{
    public const string KTitle = "For grown-ups";
    public const string KManageProfiles = "Children's profiles";
    public const string KManageBooks = "Hide books";
    public const string KFeedback = "Send us feedback";
    public const string KAccount = "Your account";
    public const string KHelp = "Help";
    public const string KSignOut = "Sign out";
    public const string KBooksIn = "Books in:";
    public const string KAddBooks = "Add books…";

    private static readonly Vector2 ButtonSize = new(420, 88);

    /// <summary>Registers the scene; the settings file was read into the world's services before.</summary>
    public static void Register(World world)
    {
        // SettingsController looks this opener up for the account and help pages, and uses one of
        // its own if the services hold none.
        world.Services.Set(new WebPageOpener());
        world.Scenes.Register(SceneNames.Settings, Build);
    }

    private static void Build(Scene scene)
    {
        var canvas = new GameObject("SettingsCanvas");
        canvas.AddComponent<Canvas>();
        UiBuild.AddBackdrop(canvas, "Background", Theme.Theme.Background);
        // The feedback popup sends through the VorrelFeedbackManager instance and shows an error
        // line when there is none, so it has to exist before the popup can be used.
        VorrelFeedbackManager.EnsureRunning(canvas.World);

        var heading = new GameObject("Title", canvas);
        heading.Transform.Place(new Vector2(0.5f, 0), new Vector2(1000, 80), new Vector2(0, 48), new Vector2(0.5f, 0));
        UiBuild.AddText(heading, KTitle, Theme.Theme.KHeadingSize, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.Ink);

        var back = BackButton(canvas);
        var grid = new GameObject("Buttons", canvas);
        // Sized for two columns and four rows, since the seven buttons leave the last row half
        // filled: 2 * 420 = 840 plus one gap wide, 4 * 88 = 352 plus three gaps high. A ninth
        // button would need a fifth row here. The -56 lifts the block above the centre, away from
        // the choices at the foot.
        grid.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2((2 * ButtonSize.X) + Theme.Theme.KSpaceM, (4 * ButtonSize.Y) + (3 * Theme.Theme.KSpaceM)), new Vector2(0, -56), new Vector2(0.5f, 0.5f));
        grid.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = ButtonSize;
            g.Spacing = new Vector2(Theme.Theme.KSpaceM, Theme.Theme.KSpaceM);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 2;
            g.ChildAlignment = TextAnchor.MiddleCenter;
        });
        var profiles = Row(grid, "ManageProfilesButton", KManageProfiles, IconShape.Home);
        var books = Row(grid, "ManageBooksButton", KManageBooks, IconShape.Contents);
        var feedback = Row(grid, "FeedbackButton", KFeedback, IconShape.Heart);
        var account = Row(grid, "ManageAccountButton", KAccount, IconShape.Gear);
        var help = Row(grid, "HelpButton", KHelp, IconShape.Star);
        var signOut = Row(grid, "SignOutButton", KSignOut, IconShape.Cross);
        var addBooks = Row(grid, "AddBooksButton", KAddBooks, IconShape.Plus);

        BuildLanguageChoice(canvas);
        BuildReadAlongChoice(canvas);

        var versionObject = new GameObject("Version", canvas);
        versionObject.Transform.Place(new Vector2(0.5f, 1), new Vector2(1100, 40), new Vector2(0, -Theme.Theme.KSpaceM), new Vector2(0.5f, 1));
        // Left empty because SettingsController writes the version text when it starts.
        var version = UiBuild.AddText(versionObject, "", 16, FontStyle.Regular, TextAnchor.MiddleCenter, Theme.Theme.InkQuiet);

        canvas.AddComponent<EscapeBackKey>(k =>
        {
            k.BackButton = back;
            // Asked afresh on each call, as popups come and go after the build; with no popup
            // manager the answer is false.
            k.PopupShowing = () => Popups.PopUpManager.Instance is { PopUps.Count: > 0 };
        });
        // The controller subscribes to these buttons when enabled and skips null ones, so a button
        // forgotten here would do nothing when tapped, without an error. The two page addresses
        // are left null on purpose: the controller then takes them from the settings.
        canvas.AddComponent<SettingsController>(c =>
        {
            c.backButton = back;
            c.manageProfilesButton = profiles;
            c.manageBooksButton = books;
            c.feedbackButton = feedback;
            c.manageAccountButton = account;
            c.helpButton = help;
            c.signOutButton = signOut;
            c.versionNumber = version;
            c.userFeedbackTemplate = FeedbackTemplate;
            c.addBooksButton = addBooks;
            c.addBooksTemplate = AddBooksTemplate;
        });
    }

    /// <summary>
    /// Both popup templates are made once for the class and shared by every build of the scene; the
    /// controller opens popups from them on demand.
    /// </summary>
    private static readonly Template<UserFeedbackHandler> FeedbackTemplate = UserFeedbackPopupBuilder.CreateTemplate();

    private static readonly Template<AddBooksPopup> AddBooksTemplate = AddBooksPopup.CreateTemplate();

    /// <summary>
    /// Borrows the language chip's look, then renames and widens it. Counted up from the foot, the
    /// language row covers 96 to 160 and this chip 172 to 236, which leaves a gap of 12; moving or
    /// resizing one means checking the other.
    /// </summary>
    private static void BuildReadAlongChoice(GameObject canvas)
    {
        var chip = BuildChip(canvas);
        chip.GameObject.Name = "ReadAlongChoice";
        chip.Transform.Place(new Vector2(0.5f, 1), new Vector2(560, 64), new Vector2(0, -172), new Vector2(0.5f, 1));
        var label = chip.GameObject.GetComponentInChildren<Label>()!;
        canvas.AddComponent<ReadAlongChoice>(r =>
        {
            r.Button = chip;
            r.Text = label;
        });
    }

    private static void BuildLanguageChoice(GameObject canvas)
    {
        var obj = new GameObject("LanguageChoice", canvas);
        obj.Transform.Place(new Vector2(0.5f, 1), new Vector2(1100, 64), new Vector2(0, -96), new Vector2(0.5f, 1));
        var caption = new GameObject("Caption", obj);
        caption.Transform.Place(new Vector2(0, 0.5f), new Vector2(180, 64), Vector2.Zero, new Vector2(0, 0.5f));
        UiBuild.AddText(caption, KBooksIn, Theme.Theme.KSmallSize, FontStyle.Bold, TextAnchor.MiddleLeft, Theme.Theme.InkSoft);
        var row = new GameObject("Languages", obj);
        row.Transform.Stretch(190, 0, 0, 0);
        row.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = Theme.Theme.KSpaceXs;
            h.ChildControlHeight = true;
            h.ChildForceExpandHeight = true;
            h.ChildAlignment = TextAnchor.MiddleLeft;
        });
        // LanguageChoice switches off its own GameObject when fewer than two languages are on
        // offer. It therefore sits on this object, so that the caption and row go with it; on the
        // canvas it would hide the whole page.
        obj.AddComponent<LanguageChoice>(l =>
        {
            l.Row = row;
            l.ChipTemplate = new Template<Button>(BuildChip);
        });
    }

    /// <summary>
    /// Serves as the template for each language chip and, called directly, as the read-along
    /// switch. Both users look for a Label among the children to set its text, so the chip must
    /// keep one. The radius of 32 is half the height of 64, which makes the ends fully round.
    /// </summary>
    private static Button BuildChip(GameObject? parent)
    {
        var obj = new GameObject("Language", parent);
        obj.Transform.SizeDelta = new Vector2(200, 64);
        var face = UiBuild.AddRoundedFace(obj, Theme.Theme.Surface, 32, Theme.Theme.Shadow, new Vector2(0, 3), 8);
        var label = new GameObject("Text", obj);
        label.Transform.Stretch(Theme.Theme.KSpaceXs, 0, Theme.Theme.KSpaceXs, 0);
        UiBuild.AddText(label, "", Theme.Theme.KSmallSize - 2, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.InkSoft);
        return obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.96f;
        });
    }

    private static Button BackButton(GameObject canvas)
    {
        var obj = new GameObject("BackButton", canvas);
        // A radius of 36 on a 72 square gives a circle, and the icon's inset of 18 on each side
        // leaves it 36 across.
        obj.Transform.Place(Vector2.Zero, new Vector2(72, 72), new Vector2(Theme.Theme.KSpaceM, Theme.Theme.KSpaceM), Vector2.Zero);
        var face = UiBuild.AddRoundedFace(obj, Theme.Theme.Surface, 36, Theme.Theme.Shadow, new Vector2(0, 3), 8);
        var icon = new GameObject("Icon", obj);
        icon.Transform.Stretch(18, 18, 18, 18);
        icon.AddComponent<Icon>(i =>
        {
            i.Shape = IconShape.ChevronLeft;
            i.Color = Theme.Theme.Accent;
        });
        return obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.94f;
        });
    }

    /// <summary>
    /// Sets no size of its own: the grid's CellSize gives it 420 by 88.
    /// </summary>
    private static Button Row(GameObject grid, string name, string text, IconShape shape)
    {
        var obj = new GameObject(name, grid);
        var face = UiBuild.AddRoundedFace(obj, Theme.Theme.Surface, 24, Theme.Theme.Shadow, new Vector2(0, 4), 10);
        var icon = new GameObject("Icon", obj);
        icon.Transform.Place(new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(Theme.Theme.KSpaceM, 0), new Vector2(0, 0.5f));
        icon.AddComponent<Icon>(i =>
        {
            i.Shape = shape;
            i.Color = Theme.Theme.InkSoft;
        });
        var label = new GameObject("Text", obj);
        // The text starts at 92 to clear the icon, which ends at KSpaceM + 44; a larger icon or
        // margin needs a larger inset here.
        label.Transform.Stretch(92, 0, Theme.Theme.KSpaceM, 0);
        UiBuild.AddText(label, text, Theme.Theme.KSmallSize + 2, FontStyle.Bold, TextAnchor.MiddleLeft, Theme.Theme.Ink);
        return obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.97f;
        });
    }
}
