using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Core;

/// <summary>
/// Engine-wide work that runs at fixed points of every frame (pointer routing, layout, drawing, audio
/// streaming), in the order the systems were added.
/// </summary>
public interface IWorldSystem
{
    /// <summary>After scene operations and starts, before components update: input routing.</summary>
    void EarlyUpdate(World world)
    {
    }

    /// <summary>After every component's late update: layout, animation sampling.</summary>
    void LateUpdate(World world)
    {
    }

    /// <summary>Draws the frame; only hosts with a renderer call it.</summary>
    void Render(World world, IRenderer renderer)
    {
    }
}
