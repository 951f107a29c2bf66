namespace Larkspire.Settings;

/// <summary>
/// One feedback request on its way. Cancelling it (main thread) stops the request and guarantees that neither
/// callback runs, even one whose answer is already waiting in the main-thread queue.
/// </summary>
public sealed class FeedbackRequest
{
    private readonly CancellationTokenSource _cancel = new();

    internal CancellationTokenSource Cancellation => _cancel;

    public bool IsCancelled { get; private set; }

    public bool IsDone { get; internal set; }

    public void Cancel()
    {
        if (IsCancelled || IsDone)
        {
            return;
        }

        IsCancelled = true;
        _cancel.Cancel();
    }
}
