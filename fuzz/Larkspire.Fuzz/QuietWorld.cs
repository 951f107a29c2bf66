using Larkspire.Engine.Core;

namespace Larkspire.Fuzz;

/// <summary>
/// A world of this thread's own whose logger keeps to itself, so that the errors bad inputs are meant to log
/// neither flood the console nor reach another thread's world.
/// </summary>
internal static class QuietWorld
{
    [ThreadStatic]
    private static World? _world;

    public static void Use()
    {
        _world ??= new World(new Logger { WriteToConsole = false });
        _world.MakeCurrent();
    }
}
