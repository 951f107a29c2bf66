namespace Larkspire.Tests.Monkey;

/// <summary>
/// How far a running walk has got, readable from another thread: a walk whose frame never ends (a decoder that
/// hangs) can then be reported with its last steps by whoever waits for it.
/// </summary>
public sealed class MonkeyProgress
{
    private readonly object _gate = new();
    private string[] _lastSteps = [];
    private int _step;

    public int Step
    {
        get
        {
            lock (_gate)
            {
                return _step;
            }
        }
    }

    public IReadOnlyList<string> LastSteps
    {
        get
        {
            lock (_gate)
            {
                return _lastSteps;
            }
        }
    }

    internal void Update(int step, IReadOnlyList<string> lastSteps)
    {
        lock (_gate)
        {
            _step = step;
            _lastSteps = [.. lastSteps];
        }
    }
}
