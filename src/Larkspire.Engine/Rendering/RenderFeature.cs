namespace Larkspire.Engine.Rendering;

/// <summary>A piece of the render pipeline's configuration that makes passes and enqueues them each run.</summary>
public abstract class RenderFeature
{
    public bool isActive = true;

    /// <summary>Makes the passes from the feature's settings; called when the feature joins a pipeline.</summary>
    public abstract void Create();

    public abstract void AddRenderPasses(RenderPipeline renderer);
}
