using Larkspire.Engine.Core;

namespace Larkspire.Engine.Tests.Animation;

/// <summary>Stands in for a UI component whose alpha an animator or a tween drives.</summary>
internal sealed class Probe : Component
{
    public float Alpha { get; set; } = 1;
}
