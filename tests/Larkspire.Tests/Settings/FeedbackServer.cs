/*
 * Accepts requests in a loop that the constructor starts without awaiting, and hands each one to
 * its own Answer task, so a delayed answer does not hold up the next request. A request is queued
 * in Requests before the delay and counted in Answered only after the response is closed, so tests
 * can tell "arrived" from "answered". Dispose cancels the pending delays and closes the listener,
 * which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;

using Larkspire.Tests.Support;

namespace Larkspire.Tests.Settings;

/// <summary>A real HTTP server on 127.0.0.1 that notes every request and answers with a chosen status, late if asked.</summary>
internal sealed class FeedbackServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new();

    public FeedbackServer(int status = 200, TimeSpan? delay = null)
    {
        Status = status;
        Delay = delay ?? TimeSpan.Zero;
        (_listener, Port) = LoopbackListener.Start();
        _ = Serve();
    }

    public int Port { get; }

    public string BaseAddress => $"http://127.0.0.1:{Port}";

    public int Status { get; set; }

    public TimeSpan Delay { get; set; }

    public ConcurrentQueue<Received> Requests { get; } = new();

    /// <summary>How many answers have been written, late ones included.</summary>
    public int Answered => Volatile.Read(ref _answered);

    /// <summary>
    /// Raised by answering tasks and read from the test's thread, hence Interlocked here and
    /// Volatile in the getter.
    /// </summary>
    private int _answered;

    public void Dispose()
    {
        _stop.Cancel();
        LoopbackListener.CloseQuietly(_listener);
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending GetContextAsync fail, so this is the
                // ordinary way out of the loop.
                return;
            }

            _ = Answer(context);
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        using var body = new MemoryStream();
        await context.Request.InputStream.CopyToAsync(body);
        var request = context.Request;
        Requests.Enqueue(new Received(
            $"{request.HttpMethod} {request.RawUrl} HTTP/{request.ProtocolVersion}",
            request.Headers.AllKeys.Select(k => (k!, request.Headers[k]!)).ToList(),
            body.ToArray()));
        try
        {
            await Task.Delay(Delay, _stop.Token);
            // Read after the delay, so a status changed in the meantime applies to an answer still
            // waiting.
            context.Response.StatusCode = Status;
            context.Response.Close();
            Interlocked.Increment(ref _answered);
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException)
        {
        }
    }

    public sealed record Received(string RequestLine, List<(string Name, string Value)> Headers, byte[] Body);

}
