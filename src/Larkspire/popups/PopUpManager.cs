using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Frame;

namespace Larkspire.Popups;

/// <summary>
/// Creates popups above every scene, keeps the list of those showing (oldest first), opens one alone or
/// queues it behind the newest, and tells the app when a popup is about to show and when the last one goes.
/// </summary>
public sealed class PopUpManager : Singleton<PopUpManager>
{
    [SetByBuilder]
    public Template<DefaultPopup>? DefaultPopup;

    [SetByBuilder]
    public Template<PopUp>? ParentLockPopup;

    [SetByBuilder]
    public GameObject? CustomContent;

    /// <summary>The dimmed layer kept just beneath the newest popup; it catches taps meant for the scene.</summary>
    [SetByBuilder]
    public Image? Backdrop;

    private float _backdropAlpha;

    private readonly List<PopUp> _waiting = [];

    private GameManager? _sceneChanges;

    public event Action? OnShow;

    public event Action? OnHide;

    public List<PopUp> PopUps { get; } = [];

    /// <summary>Popups made by <see cref="Queue{T}"/> that wait for their turn.</summary>
    public IReadOnlyList<PopUp> Waiting => _waiting;

    public T Open<T>(Template<T> template) where T : PopUp
    {
        if (PopUps.Count > 0)
        {
            CloseAll();
        }

        OnShow?.Invoke();
        var popUp = template.Instantiate(CustomContent);
        popUp.Show();
        PopUps.Add(popUp);
        return popUp;
    }

    public T Open<T>(Template<T> template, Action action) where T : PopUpWithAction
    {
        if (PopUps.Count > 0)
        {
            CloseAll();
        }

        OnShow?.Invoke();
        var popUp = template.Instantiate(CustomContent);
        popUp.m_Action = action;
        popUp.Show();
        PopUps.Add(popUp);
        return popUp;
    }

    public T Queue<T>(Template<T> template) where T : PopUp
    {
        var popUp = template.Instantiate(CustomContent);
        if (PopUps.Count == 0)
        {
            OnShow?.Invoke();
            popUp.Show();
            PopUps.Add(popUp);
            return popUp;
        }

        var last = PopUps[^1];
        _waiting.Add(popUp);
        void ShowWhenPreviousEnds()
        {
            last.PopUpClosed -= ShowWhenPreviousEnds;
            if (!_waiting.Remove(popUp) || !popUp.IsAlive)
            {
                return;
            }

            OnShow?.Invoke();
            popUp.Show();
            PopUps.Add(popUp);
        }

        last.PopUpClosed += ShowWhenPreviousEnds;
        return popUp;
    }

    public void Close(PopUp popUp)
    {
        // A popup still waiting for its turn is taken out of the queue, so it never shows after it was closed.
        if (!PopUps.Contains(popUp) && _waiting.Remove(popUp))
        {
            Clean(popUp);
            return;
        }

        popUp.Hide();
        PopUps.Remove(popUp);
        if (PopUps.Count == 0)
        {
            OnHide?.Invoke();
        }
    }

    public void CloseAll()
    {
        OnHide?.Invoke();
        while (PopUps.Count > 0)
        {
            var popUp = PopUps[0];
            popUp.Hide();
            PopUps.RemoveAt(0);
        }
    }

    public void Clean(PopUp popUp)
    {
        popUp.Clean();
        GameObject.Destroy(popUp.GameObject);
    }

    /// <summary>
    /// Cleans every listed popup without animation, and those still waiting in the queue too, so nothing made
    /// for the old scenes is left drawn over the next one.
    /// </summary>
    public void CleanAll()
    {
        OnHide?.Invoke();
        foreach (var popUp in PopUps.ToArray())
        {
            popUp.Clean();
            GameObject.Destroy(popUp.GameObject);
        }

        PopUps.Clear();
        foreach (var popUp in _waiting.ToArray())
        {
            popUp.Clean();
            GameObject.Destroy(popUp.GameObject);
        }

        _waiting.Clear();
    }

    public PopUp? OpenDefault(string desc)
    {
        if (DefaultPopup is null)
        {
            Log.Error("No message popup template is set on the popup manager");
            return null;
        }

        var popUp = Open(DefaultPopup);
        popUp.SetDescription(desc);
        return popUp;
    }

    public void OpenParentLock(Action? unlockSuccessful, Action? unlockFailed)
    {
        if (ParentLockPopup is null)
        {
            Log.Error("No parental gate template is set on the popup manager");
            return;
        }

        var gate = Open(ParentLockPopup);
        if (gate is IParentLock parentLock)
        {
            parentLock.SetCallbacks(unlockSuccessful, unlockFailed);
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!IsRegisteredInstance)
        {
            return;
        }

        World.DontDestroyOnLoad(GameObject);
        _sceneChanges = GameManager.Instance;
        if (_sceneChanges is not null)
        {
            _sceneChanges.ScreenCovered += CleanAll;
        }
    }

    protected override void OnDestroyed()
    {
        if (_sceneChanges is not null)
        {
            _sceneChanges.ScreenCovered -= CleanAll;
            _sceneChanges = null;
        }

        base.OnDestroyed();
    }

    protected override void OnLateUpdate()
    {
        if (Backdrop is null)
        {
            return;
        }

        PopUps.RemoveAll(p => !p.IsAlive);
        var target = PopUps.Count > 0 ? 1f : 0f;
        var step = World.Time.DeltaTime / Theme.Theme.KPopupSeconds;
        _backdropAlpha = target > _backdropAlpha ? MathF.Min(target, _backdropAlpha + step) : MathF.Max(target, _backdropAlpha - step);
        Backdrop.Color = Theme.Theme.Backdrop.MultiplyAlpha(_backdropAlpha);
        Backdrop.GameObject.SetActive(_backdropAlpha > 0f);
        if (PopUps.Count > 0 && PopUps[^1].GameObject.Parent == Backdrop.GameObject.Parent)
        {
            var top = PopUps[^1].GameObject.GetSiblingIndex();
            var own = Backdrop.GameObject.GetSiblingIndex();
            Backdrop.GameObject.SetSiblingIndex(own < top ? top - 1 : top);
        }
    }
}
