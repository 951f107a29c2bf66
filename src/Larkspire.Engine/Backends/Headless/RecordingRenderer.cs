/*
 * Turns each drawing call into a DrawCall and each capture or blit into a RenderPassRecord, in the
 * order they arrive. BeginFrame empties both lists and EndFrame leaves them filled, so a frame can
 * be inspected until the next one begins. Global floats and textures, and the render target
 * counts, carry over from frame to frame. Clip depth is tracked alongside the calls to report
 * pushes and pops that do not match.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Backends.Headless;

/// <summary>Draws nothing and remembers the calls and pass steps of the current frame.</summary>
public sealed class RecordingRenderer : IRenderer, IPassRenderer
{
    private readonly List<DrawCall> _calls = [];
    private readonly List<RenderPassRecord> _passes = [];
    private readonly Dictionary<string, float> _globalFloats = [];
    private readonly Dictionary<string, ITexture> _globalTextures = [];
    /// <summary>
    /// Clips pushed and not yet popped in this frame; PopClip keeps it from going below zero.
    /// </summary>
    private int _clipDepth;

    public Vector2 ScreenSize { get; internal set; }

    /// <summary>
    /// A live view of the list, not a copy: the next BeginFrame empties it for anyone still holding
    /// it.
    /// </summary>
    public IReadOnlyList<DrawCall> Calls => _calls;

    public IReadOnlyList<RenderPassRecord> Passes => _passes;

    public bool IsSoftwareRendering { get; set; }

    /// <summary>Render targets made and not yet released.</summary>
    public int LiveRenderTargetCount { get; private set; }

    /// <summary>Render targets made since the renderer was.</summary>
    public int RenderTargetsCreated { get; private set; }

    public IRenderTarget CreateRenderTarget(int width, int height, string name)
    {
        LiveRenderTargetCount++;
        // Only ever goes up, while the live count falls on release. Three made and one released
        // gives 3 created and 2 live.
        RenderTargetsCreated++;
        return new HeadlessRenderTarget(width, height, name);
    }

    public void ReleaseRenderTarget(IRenderTarget target)
    {
        // Matches only a headless target not yet released, so releasing one twice lowers the live
        // count once.
        if (target is HeadlessRenderTarget { Released: false } headless)
        {
            headless.Released = true;
            LiveRenderTargetCount--;
        }
    }

    /// <summary>
    /// The floats are copied, so a later SetGlobalFloat does not change what this pass recorded.
    /// </summary>
    public void CaptureScreen(IRenderTarget target) =>
        _passes.Add(new RenderPassRecord(RenderPassKind.Capture, "screen", target.Name, null, new Dictionary<string, float>(_globalFloats)));

    public void Blit(ITexture source, IRenderTarget destination, Material material)
    {
        // Starts from a copy of the globals and lays the material's floats over them, so the
        // material wins where both set a name. A global of 1 and a material value of 3 under the
        // same name record 3.
        var floats = new Dictionary<string, float>(_globalFloats);
        foreach (var (k, v) in material.Floats)
        {
            floats[k] = v;
        }

        _passes.Add(new RenderPassRecord(RenderPassKind.Blit, NameOf(source), destination.Name, material.Shader.Name, floats));
    }

    /// <summary>
    /// The destination is recorded, not the source rectangle or corner radius; Text holds the
    /// texture's name, or null when there is none.
    /// </summary>
    public void DrawWithMaterial(Material material, ITexture? texture, RectF source, RectF destination, Color tint, float cornerRadius = 0) =>
        _calls.Add(new DrawCall(DrawCallKind.Material, destination, tint, texture is null ? null : NameOf(texture), material));

    public void SetGlobalFloat(string name, float value) => _globalFloats[name] = value;

    public void SetGlobalTexture(string name, ITexture? texture)
    {
        // Null unsets the name, so GetGlobalTexture returns null for it again.
        if (texture is null)
        {
            _globalTextures.Remove(name);
        }
        else
        {
            _globalTextures[name] = texture;
        }
    }

    public ITexture? GetGlobalTexture(string name) => _globalTextures.GetValueOrDefault(name);

    public void FillRect(RectF rect, Color color, float cornerRadius = 0) => Add(DrawCallKind.FillRect, rect, color);

    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0) => Add(DrawCallKind.StrokeRect, rect, color);

    /// <summary>
    /// Recorded as the square around the circle: a radius of 5 gives a side of 10.
    /// </summary>
    public void FillCircle(Vector2 center, float radius, Color color) =>
        Add(DrawCallKind.FillCircle, RectF.FromCenter(center, new Vector2(radius * 2)), color);

    public void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint) => Add(DrawCallKind.Texture, destination, tint);

    /// <summary>
    /// The rectangle starts at the text's position and takes its width from the font's measurement
    /// and its height from one line, so the font must be able to measure here too.
    /// </summary>
    public void DrawText(IFont font, string text, Vector2 position, float size, Color color) =>
        _calls.Add(new DrawCall(DrawCallKind.Text, new RectF(position.X, position.Y, font.Measure(text, size).X, font.LineHeight(size)), color, text));

    public void DrawShadow(RectF rect, float cornerRadius, float softness, Color color) => Add(DrawCallKind.Shadow, rect, color);

    public void FillTriangles(ReadOnlySpan<Vector2> vertices, Color color) => Add(DrawCallKind.Triangles, Bounds(vertices), color);

    public void DrawTextureTriangles(ITexture texture, ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Vector2> uvs, Color tint) =>
        Add(DrawCallKind.TextureTriangles, Bounds(vertices), tint);

    public void PushClip(RectF rect)
    {
        _clipDepth++;
        Add(DrawCallKind.PushClip, rect, Color.Clear);
    }

    public void PopClip()
    {
        // An unmatched pop is logged and left out of the calls, so the recorded pushes and pops
        // stay balanced up to this point.
        if (_clipDepth == 0)
        {
            Log.Error("A clip was popped that was never pushed");
            return;
        }

        _clipDepth--;
        Add(DrawCallKind.PopClip, default, Color.Clear);
    }

    internal void BeginFrame(Vector2 screenSize)
    {
        ScreenSize = screenSize;
        // Clearing the depth as well as the lists keeps a clip left open in one frame from being
        // reported again in the next.
        _calls.Clear();
        _passes.Clear();
        _clipDepth = 0;
    }

    internal void EndFrame()
    {
        // Only reports; the depth is left as it is until BeginFrame resets it.
        if (_clipDepth != 0)
        {
            Log.Error($"A frame ended with {_clipDepth} clip(s) still pushed");
        }
    }

    /// <summary>
    /// A render target gives its plain name, so a blit's source matches the destination name of the
    /// pass that wrote it.
    /// </summary>
    private static string NameOf(ITexture texture) => texture is IRenderTarget target ? target.Name : texture.ToString() ?? "texture";

    private void Add(DrawCallKind kind, RectF rect, Color color) => _calls.Add(new DrawCall(kind, rect, color));

    private static RectF Bounds(ReadOnlySpan<Vector2> vertices)
    {
        // Without vertices there is no first one to start from, so the bounds are the default
        // rectangle.
        if (vertices.IsEmpty)
        {
            return default;
        }

        // Starting from a real vertex rather than zero keeps the origin out of the bounds. Points
        // (2,3), (6,4) and (4,9) give a rectangle at (2,3), 4 wide and 6 high.
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }

        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
