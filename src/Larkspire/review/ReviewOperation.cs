namespace Larkspire.Review;

/// <summary>One asynchronous operation of the review service: it completes once, with a result or an error.</summary>
public sealed class ReviewOperation<T>
    where T : class
{
    public bool IsDone { get; private set; }

    /// <summary>Why the service refused or failed; null when it succeeded.</summary>
    public string? Error { get; private set; }

    public T? Result { get; private set; }

    public event Action<ReviewOperation<T>>? Completed;

    internal void Succeed(T? result) => Finish(result, null);

    internal void Fail(string error) => Finish(null, error);

    private void Finish(T? result, string? error)
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        Result = result;
        Error = error;
        Completed?.Invoke(this);
        Completed = null;
    }
}
