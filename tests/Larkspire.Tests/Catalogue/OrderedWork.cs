using Larkspire.Engine.Core;

namespace Larkspire.Tests.Catalogue;

/// <summary>Background work that waits until the test lets each piece finish, in the order the test chooses.</summary>
internal sealed class OrderedWork(MainThreadQueue mainThread) : IBackgroundWork
{
    private readonly List<Action> _held = [];

    public int Held => _held.Count;

    public void Run<T>(Func<T> work, Action<T> completeOnMainThread, Action<Exception> failOnMainThread) =>
        _held.Add(() => new InlineWork(mainThread).Run(work, completeOnMainThread, failOnMainThread));

    /// <summary>Lets the pieces at these positions of the held list finish, in this order; the others stay held.</summary>
    public void Finish(params int[] order)
    {
        var chosen = order.Select(position => _held[position]).ToList();
        _held.RemoveAll(chosen.Contains);
        foreach (var piece in chosen)
        {
            piece();
        }
    }
}
