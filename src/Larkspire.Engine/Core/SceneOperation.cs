namespace Larkspire.Engine.Core;

public enum SceneOperationKind
{
    Load,
    Unload,
}

/// <summary>
/// An asynchronous scene load or unload. It never completes in the frame it was started in; a load
/// completes after the scene's objects have been created and have run their creation moments.
/// </summary>
public sealed class SceneOperation
{
    private Action<SceneOperation>? _completed;

    internal SceneOperation(string sceneName, SceneOperationKind kind, long startFrame)
    {
        SceneName = sceneName;
        Kind = kind;
        StartFrame = startFrame;
    }

    public string SceneName { get; }

    public SceneOperationKind Kind { get; }

    /// <summary>A load waits, fully prepared, until this is true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; private set; }

    public Scene? Scene { get; internal set; }

    internal long StartFrame { get; }

    /// <summary>Raised on the main thread when the operation is done; a listener added afterwards is called at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    internal void Complete()
    {
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null)
        {
            return;
        }

        foreach (var h in handlers.GetInvocationList().Cast<Action<SceneOperation>>())
        {
            Component.Guard(() => h(this));
        }
    }
}
