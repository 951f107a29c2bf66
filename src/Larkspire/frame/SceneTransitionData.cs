namespace Larkspire.Frame;

/// <summary>The record of one scene change.</summary>
public sealed class SceneTransitionData
{
    public string[] scenesToBeUnLoaded = [];

    public string[] scenesToBeLoaded = [];

    public TransitionType transitionType;

    public float transitionSpeed = 1f;

    /// <summary>Stores the four values; the unload list comes first here.</summary>
    public void Init(string[] _scenesToBeUnLoaded, string[] _scenesToBeLoaded, TransitionType _transitionType, float _speed)
    {
        scenesToBeUnLoaded = _scenesToBeUnLoaded;
        scenesToBeLoaded = _scenesToBeLoaded;
        transitionType = _transitionType;
        transitionSpeed = _speed;
    }
}
