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

    public void Post(Action work) => _queue.Enqueue(work);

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
}

public sealed class ThreadPoolWork(MainThreadQueue queue) : IBackgroundWork
{
    public void Run<T>(Func<T> work, Action<T> completeOnMainThread, Action<Exception> failOnMainThread)
    {
        ThreadPool.QueueUserWorkItem(_ =>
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
