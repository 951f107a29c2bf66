namespace Larkspire.Engine.Assets;

/// <summary>
/// Decoded pictures kept after their textures are freed, so turning back to a page or reopening a book uploads
/// at once instead of reading and decoding the file again. It holds at most <see cref="BudgetBytes"/>, dropping
/// the least recently used first; a picture larger than the whole budget is not kept. The cache holds each
/// picture it keeps (<see cref="DecodedPicture.Hold"/>) and lets go of it when it drops it. Main thread only.
/// </summary>
internal sealed class DecodedPictureCache(long budgetBytes)
{
    private readonly Dictionary<string, LinkedListNode<(string Id, DecodedPicture Picture)>> _byId = new(StringComparer.Ordinal);
    private readonly LinkedList<(string Id, DecodedPicture Picture)> _recency = [];

    private long _budgetBytes = budgetBytes;

    public long BudgetBytes
    {
        get => _budgetBytes;
        set
        {
            _budgetBytes = value;
            Trim();
        }
    }

    public long HeldBytes { get; private set; }

    public int Count => _byId.Count;

    public bool TryGet(string id, out DecodedPicture picture)
    {
        if (_byId.TryGetValue(id, out var node))
        {
            _recency.Remove(node);
            _recency.AddFirst(node);
            picture = node.Value.Picture;
            return true;
        }

        picture = null!;
        return false;
    }

    public void Add(string id, DecodedPicture picture)
    {
        Remove(id);
        if (picture.ByteSize > BudgetBytes)
        {
            return;
        }

        picture.Hold();
        _byId[id] = _recency.AddFirst((id, picture));
        HeldBytes += picture.ByteSize;
        Trim();
    }

    private void Trim()
    {
        while (HeldBytes > _budgetBytes && _recency.Last is { } oldest)
        {
            Remove(oldest.Value.Id);
        }
    }

    private void Remove(string id)
    {
        if (_byId.Remove(id, out var node))
        {
            _recency.Remove(node);
            HeldBytes -= node.Value.Picture.ByteSize;
            node.Value.Picture.LetGo();
        }
    }
}
