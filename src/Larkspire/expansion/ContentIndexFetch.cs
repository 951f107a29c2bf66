/*
 * Downloads the content index into memory and parses it on a pool thread. Start discards its task,
 * so failures reach the caller as text through the catch clauses, not as exceptions. Both outcomes
 * travel back through the MainThreadQueue.
 */
using Larkspire.Engine.Core;

namespace Larkspire.Expansion;

/// <summary>Fetches and reads the content index off the main thread, and reports on the main thread.</summary>
internal static class ContentIndexFetch
{
    /// <summary>Calls exactly one of <paramref name="read"/> or <paramref name="failed"/>, on the main thread in a later frame.</summary>
    public static void Start(HttpClient http, Uri address, MainThreadQueue mainThread, CancellationToken cancel, Action<ContentIndex> read, Action<string> failed) =>
        _ = Task.Run(async () =>
        {
            try
            {
                var index = await FetchAsync(http, address, cancel);
                mainThread.Post(() => read(index));
            }
            catch (Exception e) when (e is not OperationCanceledException || !cancel.IsCancellationRequested)
            {
                // Reached with a cancellation only if the caller's token is not cancelled, so the
                // time limit ended the wait. If the caller cancelled, the next clause ends the
                // task and neither callback is posted.
                var why = e is OperationCanceledException ? "the server did not answer in time" : e.Message;
                mainThread.Post(() => failed($"The content index at {address} cannot be read: {why}"));
            }
            catch (OperationCanceledException)
            {
            }
        });

    private static async Task<ContentIndex> FetchAsync(HttpClient http, Uri address, CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        // Set once and not renewed, so the 30 seconds cover headers and body together.
        timeout.CancelAfter(ContentHttp.KAnswerTimeout);
        using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
        if (!response.IsSuccessStatusCode)
        {
            throw new TransferFailure($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
        }

        // A missing Content-Length is null and compares false, so the loop below counts the bytes
        // too.
        if (response.Content.Headers.ContentLength > ContentIndex.KMaxBytes)
        {
            throw new TransferFailure($"it is larger than {ContentIndex.KMaxBytes} bytes");
        }

        await using var body = await response.Content.ReadAsStreamAsync(timeout.Token);
        using var bytes = new MemoryStream();
        var buffer = new byte[16384];
        int read;
        while ((read = await body.ReadAsync(buffer, timeout.Token)) > 0)
        {
            // Checked before writing: exactly 1,048,576 bytes pass, one more is refused.
            if (bytes.Length + read > ContentIndex.KMaxBytes)
            {
                throw new TransferFailure($"it is larger than {ContentIndex.KMaxBytes} bytes");
            }

            bytes.Write(buffer, 0, read);
        }

        // GetBuffer returns the whole backing array, which can be longer than the data, so only
        // the written part is parsed.
        return ContentIndex.Parse(bytes.GetBuffer().AsSpan(0, (int)bytes.Length), address);
    }
}
