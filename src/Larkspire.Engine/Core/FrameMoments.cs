namespace Larkspire.Engine.Core;

/// <summary>The moments a world calls on its components every frame or physics step.</summary>
[Flags]
internal enum FrameMoments
{
    None = 0,
    Update = 1,
    PhysicsStep = 2,
    LateUpdate = 4,
}
