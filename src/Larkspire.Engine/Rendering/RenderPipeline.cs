using Larkspire.Engine.Core;

namespace Larkspire.Engine.Rendering;

/// <summary>
/// The render features of a world and the copy of the screen their passes work on. It runs where a
/// <see cref="RenderPassImage"/> is drawn, so its passes see exactly what was drawn before that point, and
/// only in frames that are drawn: a resting window runs no pass. The screen copy is kept between runs and
/// remade only when the window's size changes. The window frees what is left when it closes.
/// </summary>
public sealed class RenderPipeline
{
    private readonly List<RenderFeature> _features = [];
    private readonly List<RenderPass> _queue = [];
    private readonly HashSet<RenderPass> _seen = [];
    private IPassRenderer? _owner;
    private IRenderTarget? _cameraColorTarget;

    public IReadOnlyList<RenderFeature> Features => _features;

    /// <summary>
    /// Divides the size of the screen copy: passes that work on a smaller picture anyway need no full-size
    /// copy, which on software OpenGL costs more than the passes themselves. At least 1.
    /// </summary>
    public int CaptureDownsample { get; set; } = 1;

    /// <summary>What the passes enqueued this run read from: the screen as drawn so far.</summary>
    public IRenderTarget CameraColorTarget => _cameraColorTarget ?? throw new InvalidOperationException("The pipeline is not running");

    public static RenderPipeline For(World world)
    {
        if (world.Services.TryGet<RenderPipeline>(out var existing))
        {
            return existing;
        }

        var pipeline = new RenderPipeline();
        world.Services.Set(pipeline);
        return pipeline;
    }

    public void AddFeature(RenderFeature feature)
    {
        feature.Create();
        _features.Add(feature);
    }

    public void EnqueuePass(RenderPass pass) => _queue.Add(pass);

    /// <summary>Copies the screen and runs every active feature's passes over it.</summary>
    public void Run(IPassRenderer passes, System.Numerics.Vector2 screenSize)
    {
        Capture(passes, screenSize);
        RunPasses(passes, screenSize);
    }

    /// <summary>
    /// Copies the screen as drawn so far, for <see cref="RunPasses"/> to work on, now or in a later frame: on
    /// software OpenGL the copy waits for everything drawn before it, and the passes each wait for the one
    /// before, so a picture that is kept can take the two in separate frames.
    /// </summary>
    public void Capture(IPassRenderer passes, System.Numerics.Vector2 screenSize)
    {
        var (width, height) = CaptureSize(screenSize);
        if (_owner != passes || _cameraColorTarget is null || _cameraColorTarget.Width != width || _cameraColorTarget.Height != height)
        {
            ReleaseTargets();
            _owner = passes;
            _cameraColorTarget = passes.CreateRenderTarget(width, height, "_CameraColorTexture");
        }

        passes.CaptureScreen(_cameraColorTarget);
    }

    /// <summary>Runs every active feature's passes over the last copy of the screen, copying it first if there is none of this size.</summary>
    public void RunPasses(IPassRenderer passes, System.Numerics.Vector2 screenSize)
    {
        if (_owner != passes || _cameraColorTarget is null || (_cameraColorTarget.Width, _cameraColorTarget.Height) != CaptureSize(screenSize))
        {
            Capture(passes, screenSize);
        }

        var descriptor = new RenderTargetDescriptor(Math.Max(1, (int)screenSize.X), Math.Max(1, (int)screenSize.Y));
        _queue.Clear();
        foreach (var feature in _features)
        {
            if (feature.isActive)
            {
                feature.AddRenderPasses(this);
            }
        }

        foreach (var pass in _queue.OrderBy(p => p.renderPassEvent))
        {
            _seen.Add(pass);
            try
            {
                pass.Configure(passes, descriptor);
                pass.Execute(passes);
                pass.FrameCleanup(passes);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private (int Width, int Height) CaptureSize(System.Numerics.Vector2 screenSize)
    {
        var divisor = Math.Max(1, CaptureDownsample);
        return (Math.Max(1, Math.Max(1, (int)screenSize.X) / divisor), Math.Max(1, Math.Max(1, (int)screenSize.Y) / divisor));
    }

    /// <summary>Gives back the screen copy and the passes' working textures (they are remade on the next run).</summary>
    public void ReleaseTargets()
    {
        if (_owner is null)
        {
            return;
        }

        foreach (var pass in _seen)
        {
            pass.Release(_owner);
        }

        _seen.Clear();
        if (_cameraColorTarget is not null)
        {
            _owner.ReleaseRenderTarget(_cameraColorTarget);
            _cameraColorTarget = null;
        }
    }
}
