namespace Larkspire.Engine.Hosting;

/// <summary>
/// Files and folders dropped on the window, or by a script's drop step: a world service. The frame loop hands
/// them over on the main thread at the start of the next frame, after that frame's input is known, one event per
/// drop with every path the drop held. Listeners are added and removed in pairs.
/// </summary>
public sealed class FileDrops
{
    private readonly List<IReadOnlyList<string>> _pending = [];

    /// <summary>Raised on the main thread with the full paths of one drop, in the order the window gave them.</summary>
    public event Action<IReadOnlyList<string>>? Dropped;

    /// <summary>Drops waiting for the next frame.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Queues a drop for the next frame; paths are made full against the working folder. Main thread only.</summary>
    public void Drop(IReadOnlyList<string> paths)
    {
        if (paths.Count > 0)
        {
            _pending.Add([.. paths.Select(Path.GetFullPath)]);
        }
    }

    /// <summary>Raises <see cref="Dropped"/> for each waiting drop; true when there was one.</summary>
    internal bool Deliver()
    {
        if (_pending.Count == 0)
        {
            return false;
        }

        var drops = _pending.ToArray();
        _pending.Clear();
        foreach (var drop in drops)
        {
            Dropped?.Invoke(drop);
        }

        return true;
    }
}
