/*
 * Describes the app's long-lived objects as templates, so nothing is built until a template is
 * run. Plain services share one helper, while the popup manager has its own builder because it
 * needs a canvas and child objects. Both builders mark their object to outlive scene changes
 * before adding components.
 */
using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Expansion;
using Larkspire.Frame;
using Larkspire.Popups;
using Larkspire.Profiles;
using Larkspire.Reading;

namespace Larkspire;

/// <summary>The long-lived service objects the application root creates at start, in order.</summary>
public static class SystemObjects
{
    /// <summary>
    /// Canvases draw in ascending sort order and are hit-tested from the top, so at 500 the popups
    /// lie over the listening canvas at 10 and get the pointer first.
    /// </summary>
    public const int KPopupSortOrder = 500;

    public static Template<GameObject>[] Templates() =>
    [
        new(_ => PopUps()),
        new(_ => Service<ScreenOrientationManager>("ScreenOrientationManager")),
        new(_ => Service<ProfileManager>("ProfileManager")),
        new(_ => Service<RepositoryManager>("RepositoryManager", m => m.bookBookRepository = new AssetReferenceBookRepository(PackFormat.BookRepositoryKey))),
        new(_ => Service<BookManager>("BookManager")),
        new(_ => Service<AddBooks>("AddBooks")),
    ];

    /// <summary>
    /// The optional init is passed on to AddComponent to fill the new component's fields, as the
    /// repository manager's template does with its book repository.
    /// </summary>
    private static GameObject Service<T>(string name, Action<T>? init = null) where T : Component, new()
    {
        var obj = new GameObject(name);
        obj.World.DontDestroyOnLoad(obj);
        obj.AddComponent(init);
        return obj;
    }

    private static GameObject PopUps()
    {
        var root = new GameObject("PopUpManager");
        root.World.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>(c => c.SortOrder = KPopupSortOrder);
        var blur = Effects.PopupBlur.Build(root);
        var content = new GameObject("CustomContent", root);
        content.Transform.Stretch();
        blur.HoldBack(content);
        var backdropObject = new GameObject("Backdrop", content);
        backdropObject.Transform.Stretch();
        var backdrop = backdropObject.AddComponent<Image>(i => i.Color = Color.Clear);
        // An inactive object is skipped when the UI tree is built, so the backdrop neither draws
        // nor catches the pointer until it is activated.
        backdropObject.SetActive(false);
        // Added last because its callback hands over the content and backdrop built above.
        root.AddComponent<PopUpManager>(m =>
        {
            m.CustomContent = content;
            m.Backdrop = backdrop;
            m.DefaultPopup = DefaultPopup.CreateTemplate(withOkay: true, withVersion: false);
            m.ParentLockPopup = ParentLockPopup.CreateTemplate();
        });
        return root;
    }
}
