using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Backends.Headless;

/// <summary>Draws nothing and remembers the calls of the current frame.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<DrawCall> _calls = [];
    private int _clipDepth;

    public Vector2 ScreenSize { get; internal set; }

    public IReadOnlyList<DrawCall> Calls => _calls;

    public void FillRect(RectF rect, Color color, float cornerRadius = 0) => Add(DrawCallKind.FillRect, rect, color);

    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0) => Add(DrawCallKind.StrokeRect, rect, color);

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Add(DrawCallKind.FillCircle, RectF.FromCenter(center, new Vector2(radius * 2)), color);

    public void DrawTexture(ITexture texture, RectF source, RectF destination, Color tint) => Add(DrawCallKind.Texture, destination, tint);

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
        _calls.Clear();
        _clipDepth = 0;
    }

    internal void EndFrame()
    {
        if (_clipDepth != 0)
        {
            Log.Error($"A frame ended with {_clipDepth} clip(s) still pushed");
        }
    }

    private void Add(DrawCallKind kind, RectF rect, Color color) => _calls.Add(new DrawCall(kind, rect, color));

    private static RectF Bounds(ReadOnlySpan<Vector2> vertices)
    {
        if (vertices.IsEmpty)
        {
            return default;
        }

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
