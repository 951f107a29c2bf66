using Larkspire.Engine.Core;

namespace Larkspire.Tests.Reading;

/// <summary>Background work that waits until the test lets it run, so a test decides when pictures arrive.</summary>
public sealed class HeldBackgroundWork(MainThreadQueue queue) : IBackgroundWork
{
    private readonly Queue<Action> _held = new();

    public int Count => _held.Count;

    public void Run<T>(Func<T> work, Action<T> completeOnMainThread, Action<Exception> failOnMainThread) =>
        _held.Enqueue(() =>
        {
            try
            {
                var result = work();
                queue.Post(() => completeOnMainThread(result));
            }
            catch (Exception e)
            {
                queue.Post(() => failOnMainThread(e));
            }
        });

    public void ReleaseAll()
    {
        while (_held.TryDequeue(out var work))
        {
            work();
        }
    }
}
