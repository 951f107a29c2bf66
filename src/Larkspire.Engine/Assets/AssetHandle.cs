using Larkspire.Engine.Core;

namespace Larkspire.Engine.Assets;

/// <summary>
/// One claim on an asset load. It completes once, on the main thread and never in the frame it was made;
/// then <see cref="Status"/> tells whether the asset is there. Whoever receives a handle releases it exactly
/// once; the asset is freed when its last handle is released. A released handle is no longer valid, gives no
/// result and calls no completion listeners.
/// </summary>
public abstract class AssetHandle
{
    private readonly Action<AssetHandle> _released;
    private bool _releaseReported;

    private protected AssetHandle(string name, MainThreadQueue mainThread, Action<AssetHandle> released)
    {
        Name = name;
        MainThread = mainThread;
        _released = released;
    }

    /// <summary>The key or label that was loaded.</summary>
    public string Name { get; }

    public bool IsDone { get; private set; }

    public AsyncOperationStatus Status { get; private set; }

    /// <summary>Why the load failed, when it did.</summary>
    public string? Error { get; private set; }

    public bool IsReleased { get; private set; }

    internal abstract object? UntypedResult { get; }

    private protected MainThreadQueue MainThread { get; }

    public bool IsValid() => !IsReleased;

    public void Release()
    {
        if (IsReleased)
        {
            if (!_releaseReported)
            {
                _releaseReported = true;
                Log.Error($"The asset handle for \"{Name}\" was released more than once");
            }

            return;
        }

        IsReleased = true;
        _released(this);
    }

    public override string ToString() => $"{Name} ({(IsReleased ? "released" : Status.ToString())})";

    internal void Finish(object? result, string? error)
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        Status = error is null ? AsyncOperationStatus.Succeeded : AsyncOperationStatus.Failed;
        Error = error;
        Store(error is null ? result : null);
        if (!IsReleased)
        {
            RaiseCompleted();
        }
    }

    private protected abstract void Store(object? result);

    private protected abstract void RaiseCompleted();
}

/// <summary>A load whose result is a <typeparamref name="T"/>.</summary>
public sealed class AssetHandle<T> : AssetHandle
    where T : class
{
    private T? _result;
    private Action<AssetHandle<T>>? _completed;

    internal AssetHandle(string name, MainThreadQueue mainThread, Action<AssetHandle> released)
        : base(name, mainThread, released)
    {
    }

    /// <summary>The asset once the load has succeeded; null before, after a failure and once released.</summary>
    public T? Result => IsReleased ? null : _result;

    internal override object? UntypedResult => Result;

    /// <summary>Called once when the load ends, either way. A listener added after the end is called in the next frame.</summary>
    public event Action<AssetHandle<T>>? Completed
    {
        add
        {
            if (value is null)
            {
                return;
            }

            if (!IsDone)
            {
                _completed += value;
                return;
            }

            MainThread.Post(() =>
            {
                if (!IsReleased)
                {
                    value(this);
                }
            });
        }

        remove => _completed -= value;
    }

    private protected override void Store(object? result) => _result = result as T;

    private protected override void RaiseCompleted()
    {
        var listeners = _completed;
        _completed = null;
        if (listeners is null)
        {
            return;
        }

        foreach (var listener in listeners.GetInvocationList().Cast<Action<AssetHandle<T>>>())
        {
            try
            {
                listener(this);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
