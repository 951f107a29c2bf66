namespace Larkspire.Frame;

/// <summary>The record of one scene change.</summary>
public sealed class SceneTransitionData
{
    public string[] scenesToBeUnLoaded = [];

    public string[] scenesToBeLoaded = [];

    public TransitionType transitionType;

    public float transitionSpeed = 1f;

    private SceneTransitionData? _replacedBy;
    private bool _ended;

    /// <summary>
    /// Whether the change asked for is over: its scenes loaded and unloaded and its overlay gone. A record that a
    /// newer request replaced before it was carried out is over when the newer one is.
    /// </summary>
    public bool HasEnded => _replacedBy?.HasEnded ?? _ended;

    /// <summary>Stores the four values; the unload list comes first here.</summary>
    public void Init(string[] _scenesToBeUnLoaded, string[] _scenesToBeLoaded, TransitionType _transitionType, float _speed)
    {
        scenesToBeUnLoaded = _scenesToBeUnLoaded;
        scenesToBeLoaded = _scenesToBeLoaded;
        transitionType = _transitionType;
        transitionSpeed = _speed;
    }

    internal void ReplaceWith(SceneTransitionData newer) => _replacedBy = newer;

    internal void End() => _ended = true;
}
