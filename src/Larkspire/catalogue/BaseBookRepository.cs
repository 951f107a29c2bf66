using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;

namespace Larkspire.Catalogue;

/// <summary>
/// The loaded catalogue. It moves from <see cref="State.Uninitialised"/> through <see cref="State.Updating"/> to
/// <see cref="State.Ready"/> and never back; its records then live for the rest of the run.
/// </summary>
public abstract class BaseBookRepository : IBookRepository
{
    public enum State
    {
        Uninitialised = 0,
        Updating = 1,
        Ready = 2,
    }

    protected State _currentState = State.Uninitialised;

    /// <summary>Raised once, on the main thread, when the catalogue is loaded.</summary>
    public event Action? OnRepositoryInitialised;

    public State CurrentState => _currentState;

    public bool IsReady() => _currentState == State.Ready;

    public void RaiseRepositoryInitialisedEvent() => OnRepositoryInitialised?.Invoke();

    public abstract void Init();

    /// <summary>Every book, in load order. Raises "Repository not initialised" before the catalogue is ready.</summary>
    public abstract List<BookData> GetAllBooks(Func<BookData, bool>? func = null);

    /// <summary>The book with this <see cref="BookData.Id"/>, or null. Raises "Repository not initialised" before ready.</summary>
    public abstract BookData? GetBook(string id);

    /// <summary>
    /// Takes in the books among <paramref name="locations"/> (a pack added while the app runs) once the repository
    /// is ready, and calls <paramref name="added"/> on the main thread with those that joined it. A repository of
    /// a fixed list takes in none.
    /// </summary>
    public virtual void TakeIn(AssetLoader loader, IReadOnlyList<ResourceLocation> locations, Action<IReadOnlyList<BookData>> added)
    {
        Log.Warning("This book repository holds a fixed list of books; the added pack's books are not taken in");
        added([]);
    }
}
