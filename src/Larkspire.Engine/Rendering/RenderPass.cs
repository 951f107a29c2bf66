namespace Larkspire.Engine.Rendering;

/// <summary>
/// Work on the picture drawn so far: <see cref="Configure"/> then <see cref="Execute"/> once per run, then
/// <see cref="FrameCleanup"/>. <see cref="Source"/> holds a copy of what was drawn before the pass ran; a pass
/// that writes its result back into it sets <see cref="WritesSource"/> so the pipeline draws it over the screen.
/// </summary>
public abstract class RenderPass
{
    /// <summary>Where in the frame the pass runs; passes run in increasing order.</summary>
    public int renderPassEvent;

    public IRenderTarget? Source { get; private set; }

    public virtual bool WritesSource => false;

    public void Setup(IRenderTarget source) => Source = source;

    public abstract void Configure(IPassRenderer cmd, RenderTargetDescriptor descriptor);

    public abstract void Execute(IPassRenderer context);

    public virtual void FrameCleanup(IPassRenderer cmd)
    {
    }

    /// <summary>Gives back whatever the pass keeps between runs (its working textures).</summary>
    public virtual void Release(IPassRenderer cmd)
    {
    }
}
