using Larkspire.Engine.Core;

namespace Larkspire.Frame;

/// <summary>The start scene's hand-over to the profile selection.</summary>
public sealed class SceneNavigator : Component
{
    private readonly SceneChangeGuard _handOver = new();

    public void NavigateToFirstScreen() =>
        _handOver.TryChange([SceneNames.SelectProfile], [SceneNames.Start], TransitionType.CurtainClose, 1.0f);
}
