namespace Larkspire.Popups;

/// <summary>A popup that stands between a child and a grown-ups' action.</summary>
public interface IParentLock
{
    void SetCallbacks(Action? unlockSuccessful, Action? unlockFailed);
}
