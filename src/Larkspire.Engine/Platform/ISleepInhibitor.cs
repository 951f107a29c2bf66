namespace Larkspire.Engine.Platform;

/// <summary>Keeps the desktop from blanking the screen or locking it while a child reads or listens.</summary>
public interface ISleepInhibitor : IDisposable
{
    void Inhibit();

    /// <summary>Lets the desktop's own sleep setting apply again.</summary>
    void Release();
}
