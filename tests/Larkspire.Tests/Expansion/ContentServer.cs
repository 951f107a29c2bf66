/*
 * Starts listening when constructed and accepts requests in one loop, which hands each to a task
 * of its own. That task looks its path up in the table filled by Serve and writes the answer. The
 * table, the list of requests and the counters are shared by the test and these tasks, hence the
 * concurrent collections and interlocked steps. Dispose lets held answers go and closes the
 * listener, which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;

using Larkspire.Tests.Support;

namespace Larkspire.Tests.Expansion;

/// <summary>
/// A small web server on 127.0.0.1 for the test's own content index and archives. Each path answers with bytes,
/// or with a status, or by stopping half way; a path may be held back until the test lets it go.
/// </summary>
internal sealed class ContentServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly ConcurrentDictionary<string, Answer> _answers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _requests = new();
    private int _running;
    private int _mostAtOnce;

    public ContentServer()
    {
        (_listener, Port) = LoopbackListener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public Uri Address(string path) => new($"http://127.0.0.1:{Port}/{path}");

    /// <summary>Every path asked for, in order.</summary>
    public IReadOnlyList<string> Requests => [.. _requests];

    /// <summary>The most requests answered at the same time.</summary>
    public int MostAtOnce => Volatile.Read(ref _mostAtOnce);

    /// <summary>
    /// Serving a path again replaces its answer for later requests; one already being answered
    /// keeps the record it found.
    /// </summary>
    public void Serve(string path, byte[] body, int status = 200, int? stopAfter = null, TaskCompletionSource? holdUntil = null) =>
        _answers[path] = new Answer(body, status, stopAfter, holdUntil);

    public void Dispose()
    {
        foreach (var answer in _answers.Values)
        {
            // Frees answers still waiting on their hold, which would otherwise never finish.
            // TrySetResult does no harm if the test has already let them go.
            answer.HoldUntil?.TrySetResult();
        }

        LoopbackListener.CloseQuietly(_listener);
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Not awaited, so the loop can take the next request while this one is held; otherwise
            // MostAtOnce could not pass 1.
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath.TrimStart('/');
        // Noted before the lookup, so paths answered with 404 are listed as well, though they do
        // not count towards MostAtOnce.
        _requests.Enqueue(path);
        var response = context.Response;
        if (!_answers.TryGetValue(path, out var answer))
        {
            response.StatusCode = 404;
            response.Close();
            return;
        }

        var running = Interlocked.Increment(ref _running);
        InterlockedMax(ref _mostAtOnce, running);
        try
        {
            response.StatusCode = answer.Status;
            // Announces the whole body even if it will be cut short, so the client can tell that
            // bytes are missing.
            response.ContentLength64 = answer.Body.Length;
            var send = answer.StopAfter ?? answer.Body.Length;
            // Min keeps the second write from going negative. Of 10 bytes with a stop after 8, 5
            // go first and 3 later; with a stop after 3, all 3 go first and 0 later.
            var half = Math.Min(send, answer.Body.Length / 2);
            await response.OutputStream.WriteAsync(answer.Body.AsMemory(0, half));
            // Pushes the first half out before the hold, so the client is truly in mid-download
            // while it waits.
            await response.OutputStream.FlushAsync();
            if (answer.HoldUntil is { } hold)
            {
                await hold.Task;
            }

            await response.OutputStream.WriteAsync(answer.Body.AsMemory(half, send - half));
            if (send < answer.Body.Length)
            {
                response.Abort();
                return;
            }

            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client went away, as a cancelled download does.
        }
        finally
        {
            Interlocked.Decrement(ref _running);
        }
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        // Tries again if another task changed the value between the read and the swap, and stops
        // once the stored value is as high, so a lower count cannot replace a higher one.
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }

    private sealed record Answer(byte[] Body, int Status, int? StopAfter, TaskCompletionSource? HoldUntil);
}
