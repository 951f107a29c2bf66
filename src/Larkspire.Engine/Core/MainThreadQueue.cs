using System.Collections.Concurrent;

namespace Larkspire.Engine.Core;

/// <summary>
/// Work posted from any thread, run on the main thread when the frame loop drains it (once per frame,
/// before scene operations). Work posted while draining runs in the next frame, so nothing completes
/// in the frame it was started.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Pending => _queue.Count;

    /// <summary>Work was posted, on the posting thread: a host waiting for input wakes up to run it.</summary>
    public event Action? Posted;

    public void Post(Action work)
    {
        _queue.Enqueue(work);
        Posted?.Invoke();
    }

    internal void Drain()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}

/// <summary>
/// Runs work that may leave the main thread (file reads, decoding) and hands its result back on the
/// main thread through the queue. The windowed host uses the thread pool; the headless host runs the
/// work at once on the calling thread so every run is the same, and still completes in a later frame.
/// </summary>
public interface IBackgroundWork
{
    void Run<T>(Func<T> work, Action<T> completeOnMainThread, Action<Exception> failOnMainThread);

    /// <summary>How many pieces of work have started and not yet posted their completion.</summary>
    int InFlight => 0;
}

public sealed class ThreadPoolWork(MainThreadQueue queue) : IBackgroundWork
{
    private int _inFlight;

    public int InFlight => Volatile.Read(ref _inFlight);

    public void Run<T>(Func<T> work, Action<T> completeOnMainThread, Action<Exception> failOnMainThread)
    {
        Interlocked.Increment(ref _inFlight);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            Action completion;
            try
            {
                var result = work();
                completion = () => completeOnMainThread(result);
            }
            catch (Exception e)
            {
                completion = () => failOnMainThread(e);
            }

            // Counted down before posting, so a host that sees the queue empty and nothing in flight has truly nothing to wait for.
            Interlocked.Decrement(ref _inFlight);
            queue.Post(completion);
        });
    }
}

public sealed class InlineWork(MainThreadQueue queue) : IBackgroundWork
{
    public void Run<T>(Func<T> work, Action<T> completeOnMainThread, Action<Exception> failOnMainThread)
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
    }
}
