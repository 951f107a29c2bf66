using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// Rounded shapes as small white coverage textures drawn nine-patch, tinted: a filled rounded rectangle, a
/// rounded outline and a soft shadow; circles and pills, whose corners meet, are drawn from a whole disc in one
/// or three pieces, since on software OpenGL every piece drawn costs about as much as a thousand pixels. Each
/// mask is made once per pixel radius (and thickness or softness) and kept, so a frame builds no geometry for
/// them, and their edges are smoothed by the coverage itself instead of by multisampling, which software OpenGL
/// pays for on every pixel of every frame.
/// <para>
/// The masks share one atlas texture, which is also Raylib's texture for plain shapes, so a run of shadows,
/// faces and rectangles draws without switching textures: each switch costs software OpenGL a separate draw.
/// A mask that no longer fits in the atlas gets a texture of its own.
/// </para>
/// <para>
/// Radii and softnesses above <see cref="KExactUpTo"/> pixels are made in steps of about 10 % and their
/// corners drawn scaled to the size asked for, which the eye cannot tell apart. A shape that grows or shrinks
/// (a popup scaling in, a pressed button) then finds its masks made already instead of making new ones in
/// every frame of its animation. A mask made while a frame is being drawn goes into a small texture of its
/// own for that frame and moves into the atlas when the next frame begins: on software OpenGL, writing into
/// the atlas in the middle of a frame waits for everything drawn from it so far (4 ms behind a book's page).
/// </para>
/// </summary>
internal sealed unsafe class RaylibShapeMasks : IDisposable
{
    private const int KLargestRadius = 512;
    private const int KAtlasSide = 1024;
    private const int KWhiteSide = 4;

    /// <summary>Sizes up to this many pixels get a mask of their own; larger ones share the nearest step.</summary>
    public const int KExactUpTo = 12;

    /// <summary>Each step of mask sizes above <see cref="KExactUpTo"/> is this much larger than the one before.</summary>
    public const float KStep = 1.1f;

    /// <summary>The kind of mask that is a whole disc, for circles and the ends of pills.</summary>
    private const int KDisc = 3;

    /// <summary>A piece is cut around what covers it only when that hides at least this many pixels of it.</summary>
    private const float KLeastWorthCutting = 32 * 32;

    private static readonly (float Distance, float Alpha)[] ShadowProfile = [(0f, 1f), (0.25f, 0.62f), (0.5f, 0.3f), (0.75f, 0.1f), (1f, 0f)];

    private readonly Dictionary<(int Kind, int A, int B), MaskPiece> _masks = [];
    private readonly List<Texture2D> _ownTextures = [];
    private readonly List<PendingMask> _pending = [];
    private bool _drawing;
    private Texture2D _atlas;
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    public int Count => _masks.Count;

    /// <summary>Masks made in the last frame, still in textures of their own, waiting to move into the atlas.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>
    /// A frame begins: the masks made while the last one was drawn move into the atlas (nothing draws from it
    /// now), and from here until <see cref="EndFrame"/> new ones wait in textures of their own.
    /// </summary>
    public void BeginFrame()
    {
        foreach (var pending in _pending)
        {
            fixed (Color* data = pending.Block)
            {
                RL.UpdateTextureRec(_atlas, pending.Slot, data);
            }

            var slot = pending.Slot;
            _masks[pending.Key] = _masks[pending.Key] with { Texture = _atlas, Region = new Rectangle(slot.X + 1, slot.Y + 1, slot.Width - 2, slot.Height - 2) };
            RL.UnloadTexture(pending.Texture);
        }

        _pending.Clear();
        _drawing = true;
    }

    public void EndFrame() => _drawing = false;

    /// <summary>A filled rectangle with corners of <paramref name="radius"/> pixels.</summary>
    public void Fill(Rectangle rect, float radius, Color tint)
    {
        var half = MathF.Min(rect.Width, rect.Height) / 2f;
        var r = Pixels(MathF.Min(radius, half));
        if (r >= 1 && r >= half - 0.5f)
        {
            DrawRound(Mask(KDisc, Quantise(r), 0), rect, tint);
            return;
        }

        Draw(Mask(0, Quantise(r), 0), r, rect, tint);
    }

    /// <summary>
    /// A circle or a pill from a disc's mask, whose corners meet: one piece for a circle, else its two ends and
    /// the disc's middle column stretched between them, instead of nine pieces with empty ones among them.
    /// </summary>
    private static void DrawRound(MaskPiece disc, Rectangle dest, Color tint)
    {
        var region = disc.Region;
        var a = region.Width / 2f;
        if (MathF.Abs(dest.Width - dest.Height) < 1f)
        {
            RL.DrawTexturePro(disc.Texture, region, dest, Vector2.Zero, 0, tint);
        }
        else if (dest.Width > dest.Height)
        {
            var end = dest.Height / 2f;
            RL.DrawTexturePro(disc.Texture, region with { Width = a }, dest with { Width = end }, Vector2.Zero, 0, tint);
            RL.DrawTexturePro(disc.Texture, region with { X = region.X + a - 0.5f, Width = 1 }, new Rectangle(dest.X + end, dest.Y, dest.Width - (2 * end), dest.Height), Vector2.Zero, 0, tint);
            RL.DrawTexturePro(disc.Texture, region with { X = region.X + a, Width = a }, dest with { X = dest.X + dest.Width - end, Width = end }, Vector2.Zero, 0, tint);
        }
        else
        {
            var end = dest.Width / 2f;
            RL.DrawTexturePro(disc.Texture, region with { Height = a }, dest with { Height = end }, Vector2.Zero, 0, tint);
            RL.DrawTexturePro(disc.Texture, region with { Y = region.Y + a - 0.5f, Height = 1 }, new Rectangle(dest.X, dest.Y + end, dest.Width, dest.Height - (2 * end)), Vector2.Zero, 0, tint);
            RL.DrawTexturePro(disc.Texture, region with { Y = region.Y + a, Height = a }, dest with { Y = dest.Y + dest.Height - end, Height = end }, Vector2.Zero, 0, tint);
        }
    }

    /// <summary>An outline <paramref name="thickness"/> pixels wide inside <paramref name="rect"/>, corners of <paramref name="radius"/>.</summary>
    public void Stroke(Rectangle rect, float radius, float thickness, Color tint)
    {
        var r = Pixels(MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f));
        var q = Quantise(r);
        if (q < 1)
        {
            return;
        }

        // The mask's line is as thick, in its own pixels, as the line asked for will be once its corners are scaled.
        var t = Math.Clamp((int)MathF.Round(thickness * q / r), 1, Math.Max(1, q));
        Draw(Mask(1, q, t), r, rect, tint);
    }

    /// <summary>The shadow of <paramref name="rect"/>: full inside, fading to nothing over <paramref name="softness"/> pixels outside.</summary>
    public void Shadow(Rectangle rect, float radius, float softness, Color tint)
    {
        var (mask, border, outer) = ShadowMask(rect, radius, softness);
        Draw(mask, border, outer, tint);
    }

    /// <summary>
    /// The same shadow without what lies under <paramref name="covered"/>: its eight edge and corner pieces from
    /// the mask, each less what the covered rectangle hides of it (in up to four parts), and what is left of its
    /// solid middle as up to four plain rectangles.
    /// </summary>
    public void Shadow(Rectangle rect, float radius, float softness, Color tint, Rectangle covered)
    {
        var (mask, border, outer) = ShadowMask(rect, radius, softness);
        DrawPieces(mask, border, outer, tint, covered);
    }

    /// <summary>The filled rounded rectangle without what lies under <paramref name="covered"/>, in the same way.</summary>
    public void Fill(Rectangle rect, float radius, Color tint, Rectangle covered)
    {
        var r = Pixels(MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f));
        DrawPieces(Mask(0, Quantise(r), 0), r, rect, tint, covered);
    }

    /// <summary>
    /// The mask nearest a shadow's radius and softness, and the size its corners are drawn at: the radius and
    /// softness asked for, so a shadow keeps its size whichever step its mask comes from.
    /// </summary>
    private (MaskPiece Mask, float Border, Rectangle Outer) ShadowMask(Rectangle rect, float radius, float softness)
    {
        var r = Pixels(MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f));
        var s = Pixels(softness);
        var (qr, qs) = (Quantise(r), Quantise(s));
        var outer = new Rectangle(rect.X - s, rect.Y - s, rect.Width + (2 * s), rect.Height + (2 * s));
        return (Mask(2, qr, qs), r + s, outer);
    }

    /// <summary>Fills the parts of <paramref name="area"/> outside <paramref name="hole"/>: above, below, left and right of it.</summary>
    public static void FillOutside(Rectangle area, Rectangle hole, Color tint)
    {
        var left = Math.Clamp(hole.X, area.X, area.X + area.Width);
        var right = Math.Clamp(hole.X + hole.Width, left, area.X + area.Width);
        var top = Math.Clamp(hole.Y, area.Y, area.Y + area.Height);
        var bottom = Math.Clamp(hole.Y + hole.Height, top, area.Y + area.Height);
        if (hole.Width <= 0 || hole.Height <= 0 || right <= left || bottom <= top)
        {
            RL.DrawRectangleRec(area, tint);
            return;
        }

        FillIfAny(new Rectangle(area.X, area.Y, area.Width, top - area.Y), tint);
        FillIfAny(new Rectangle(area.X, bottom, area.Width, area.Y + area.Height - bottom), tint);
        FillIfAny(new Rectangle(area.X, top, left - area.X, bottom - top), tint);
        FillIfAny(new Rectangle(right, top, area.X + area.Width - right, bottom - top), tint);
    }

    public void Dispose()
    {
        foreach (var texture in _ownTextures)
        {
            RL.UnloadTexture(texture);
        }

        foreach (var pending in _pending)
        {
            RL.UnloadTexture(pending.Texture);
        }

        _pending.Clear();

        if (_atlas.Id != 0)
        {
            RL.UnloadTexture(_atlas);
            _atlas = default;
        }

        _ownTextures.Clear();
        _masks.Clear();
    }

    private static void FillIfAny(Rectangle rect, Color tint)
    {
        if (rect.Width > 0 && rect.Height > 0)
        {
            RL.DrawRectangleRec(rect, tint);
        }
    }

    /// <summary>A size in whole pixels, as the masks are made: at least 0, at most the largest mask.</summary>
    private static float Pixels(float size) => Math.Clamp(MathF.Round(size), 0, KLargestRadius);

    /// <summary>The size of mask that stands for <paramref name="pixels"/>: itself up to <see cref="KExactUpTo"/>, else the nearest step.</summary>
    internal static int Quantise(float pixels)
    {
        var p = Pixels(pixels);
        if (p <= KExactUpTo)
        {
            return (int)p;
        }

        var step = MathF.Round(MathF.Log(p / KExactUpTo) / MathF.Log(KStep));
        return Math.Min(KLargestRadius, (int)MathF.Round(KExactUpTo * MathF.Pow(KStep, step)));
    }

    /// <summary>
    /// Draws a mask nine-patch with its corners <paramref name="border"/> pixels on a side, whatever its own
    /// border: the corners scale, the edges stretch along their length and the middle fills what is left.
    /// A rectangle too small for two corners gets them shrunk to fit.
    /// </summary>
    private static void Draw(MaskPiece mask, float border, Rectangle dest, Color tint) => DrawPieces(mask, border, dest, tint, null);

    /// <summary>
    /// The nine pieces of a mask drawn over <paramref name="dest"/>; with <paramref name="covered"/>, each piece
    /// less what that rectangle hides, and the middle as plain rectangles around it. The pieces of a pill's or a
    /// circle's shadow, whose corners meet, are cut the same way: its face hides most of it.
    /// </summary>
    private static void DrawPieces(MaskPiece mask, float border, Rectangle dest, Color tint, Rectangle? covered)
    {
        if (dest.Width <= 0 || dest.Height <= 0)
        {
            return;
        }

        var (bx, by) = (MathF.Min(border, dest.Width / 2f), MathF.Min(border, dest.Height / 2f));
        var (region, m) = (mask.Region, mask.Border);
        ReadOnlySpan<float> sourceX = [region.X, region.X + m, region.X + region.Width - m, region.X + region.Width];
        ReadOnlySpan<float> sourceY = [region.Y, region.Y + m, region.Y + region.Height - m, region.Y + region.Height];
        ReadOnlySpan<float> destX = [dest.X, dest.X + bx, dest.X + dest.Width - bx, dest.X + dest.Width];
        ReadOnlySpan<float> destY = [dest.Y, dest.Y + by, dest.Y + dest.Height - by, dest.Y + dest.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (covered is not null && row == 1 && column == 1)
                {
                    continue;
                }

                var piece = new Rectangle(destX[column], destY[row], destX[column + 1] - destX[column], destY[row + 1] - destY[row]);
                var source = new Rectangle(sourceX[column], sourceY[row], sourceX[column + 1] - sourceX[column], sourceY[row + 1] - sourceY[row]);
                if (covered is { } cut)
                {
                    DrawOutside(mask.Texture, piece, source, cut, tint);
                }
                else if (piece.Width > 0 && piece.Height > 0)
                {
                    RL.DrawTexturePro(mask.Texture, source, piece, Vector2.Zero, 0, tint);
                }
            }
        }

        if (covered is { } hole && destX[2] > destX[1] && destY[2] > destY[1])
        {
            FillOutside(new Rectangle(destX[1], destY[1], destX[2] - destX[1], destY[2] - destY[1]), hole, tint);
        }
    }

    /// <summary>
    /// Draws what <paramref name="covered"/> leaves of a piece: up to four parts of it (above, below, left and
    /// right of what it hides), each sampling the part of <paramref name="source"/> it stands for. A piece it
    /// hides too little of to be worth the extra parts is drawn whole.
    /// </summary>
    private static void DrawOutside(Texture2D texture, Rectangle piece, Rectangle source, Rectangle covered, Color tint)
    {
        if (piece.Width <= 0 || piece.Height <= 0)
        {
            return;
        }

        var (right, bottom) = (piece.X + piece.Width, piece.Y + piece.Height);
        var left = Math.Clamp(covered.X, piece.X, right);
        var top = Math.Clamp(covered.Y, piece.Y, bottom);
        var hiddenRight = Math.Clamp(covered.X + covered.Width, left, right);
        var hiddenBottom = Math.Clamp(covered.Y + covered.Height, top, bottom);
        var hidden = (hiddenRight - left) * (hiddenBottom - top);
        if (hidden >= piece.Width * piece.Height)
        {
            return;
        }

        if (hidden < KLeastWorthCutting)
        {
            DrawPart(texture, piece, source, piece, tint);
            return;
        }

        DrawPart(texture, piece, source, new Rectangle(piece.X, piece.Y, piece.Width, top - piece.Y), tint);
        DrawPart(texture, piece, source, new Rectangle(piece.X, hiddenBottom, piece.Width, bottom - hiddenBottom), tint);
        DrawPart(texture, piece, source, new Rectangle(piece.X, top, left - piece.X, hiddenBottom - top), tint);
        DrawPart(texture, piece, source, new Rectangle(hiddenRight, top, right - hiddenRight, hiddenBottom - top), tint);
    }

    /// <summary>Draws <paramref name="part"/> of a piece with the part of its source that maps onto it.</summary>
    private static void DrawPart(Texture2D texture, Rectangle piece, Rectangle source, Rectangle part, Color tint)
    {
        if (part.Width <= 0 || part.Height <= 0)
        {
            return;
        }

        var (scaleX, scaleY) = (source.Width / piece.Width, source.Height / piece.Height);
        var sampled = new Rectangle(
            source.X + ((part.X - piece.X) * scaleX), source.Y + ((part.Y - piece.Y) * scaleY), part.Width * scaleX, part.Height * scaleY);
        RL.DrawTexturePro(texture, sampled, part, Vector2.Zero, 0, tint);
    }

    private MaskPiece Mask(int kind, int a, int b)
    {
        if (_masks.TryGetValue((kind, a, b), out var found))
        {
            return found;
        }

        var border = kind == 2 ? a + b : a;

        // A disc has no straight middle to stretch: it is as wide as its two radii.
        var side = kind == KDisc ? 2 * border : (2 * border) + 2;
        var pixels = new Color[side * side];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = kind switch
                {
                    0 or KDisc => Coverage(p, side, 0, a),
                    1 => MathF.Min(Coverage(p, side, 0, a), 1f - Coverage(p, side, b, Math.Max(0, a - b))),
                    _ => ShadowAlpha(Distance(p, side, b, a), b),
                };
                pixels[(y * side) + x] = new Color((byte)255, (byte)255, (byte)255, (byte)MathF.Round(Math.Clamp(coverage, 0f, 1f) * 255f));
            }
        }

        var mask = Place((kind, a, b), pixels, side, border);
        _masks[(kind, a, b)] = mask;
        return mask;
    }

    /// <summary>
    /// Puts a mask in the atlas with its edge texels repeated one texel outwards, so filtering at its edges never
    /// reads a neighbour; or in a texture of its own when the atlas is full.
    /// </summary>
    private MaskPiece Place((int Kind, int A, int B) key, Color[] pixels, int side, int border)
    {
        EnsureAtlas();
        var padded = side + 2;
        if (_shelfX + padded > KAtlasSide)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }

        if (_atlas.Id != 0 && _shelfY + padded <= KAtlasSide && padded <= KAtlasSide)
        {
            var block = new Color[padded * padded];
            for (var y = 0; y < padded; y++)
            {
                var sy = Math.Clamp(y - 1, 0, side - 1);
                for (var x = 0; x < padded; x++)
                {
                    block[(y * padded) + x] = pixels[(sy * side) + Math.Clamp(x - 1, 0, side - 1)];
                }
            }

            var (x0, y0) = (_shelfX, _shelfY);
            _shelfX += padded;
            _shelfHeight = Math.Max(_shelfHeight, padded);
            var slot = new Rectangle(x0, y0, padded, padded);
            if (_drawing)
            {
                var waiting = OwnTexture(block, padded);
                _pending.Add(new PendingMask(key, block, slot, waiting));
                return new MaskPiece(waiting, new Rectangle(1, 1, side, side), border);
            }

            fixed (Color* data = block)
            {
                RL.UpdateTextureRec(_atlas, slot, data);
            }

            return new MaskPiece(_atlas, new Rectangle(x0 + 1, y0 + 1, side, side), border);
        }

        var texture = OwnTexture(pixels, side);
        _ownTextures.Add(texture);
        return new MaskPiece(texture, new Rectangle(0, 0, side, side), border);
    }

    private static Texture2D OwnTexture(Color[] pixels, int side)
    {
        Texture2D texture;
        fixed (Color* data = pixels)
        {
            var image = new Image { Data = data, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = RL.LoadTextureFromImage(image);
        }

        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Makes the atlas with a white corner, and hands that corner to Raylib as its texture for plain shapes.</summary>
    private void EnsureAtlas()
    {
        if (_atlas.Id != 0 || _shelfHeight < 0)
        {
            return;
        }

        // Left unfilled: only what is written into it is ever sampled, and filling 4 MiB first would cost the
        // first frame milliseconds.
        var id = Rlgl.LoadTexture(null, KAtlasSide, KAtlasSide, PixelFormat.UncompressedR8G8B8A8, 1);
        _atlas = new Texture2D { Id = id, Width = KAtlasSide, Height = KAtlasSide, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (_atlas.Id == 0)
        {
            _shelfHeight = -1;
            return;
        }

        RL.SetTextureFilter(_atlas, TextureFilter.Bilinear);
        var white = new Color[KWhiteSide * KWhiteSide];
        Array.Fill(white, Color.White);
        fixed (Color* data = white)
        {
            RL.UpdateTextureRec(_atlas, new Rectangle(0, 0, KWhiteSide, KWhiteSide), data);
        }

        RL.SetShapesTexture(_atlas, new Rectangle(1, 1, KWhiteSide - 2, KWhiteSide - 2));
        _shelfX = KWhiteSide;
        _shelfHeight = KWhiteSide;
    }

    /// <summary>The share of the pixel at <paramref name="p"/> inside a rounded square inset by <paramref name="inset"/>.</summary>
    private static float Coverage(Vector2 p, int side, int inset, int radius) => Math.Clamp(0.5f - Distance(p, side, inset, radius), 0f, 1f);

    /// <summary>The signed distance from a rounded square of the texture's size inset by <paramref name="inset"/> (negative inside).</summary>
    private static float Distance(Vector2 p, int side, int inset, int radius)
    {
        var half = (side / 2f) - inset;
        var q = Vector2.Abs(p - new Vector2(side / 2f)) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float ShadowAlpha(float distance, int softness)
    {
        if (distance <= 0)
        {
            return 1f;
        }

        if (softness <= 0)
        {
            return Math.Clamp(0.5f - distance, 0f, 1f);
        }

        var f = distance / softness;
        for (var i = 0; i < ShadowProfile.Length - 1; i++)
        {
            var (d0, a0) = ShadowProfile[i];
            var (d1, a1) = ShadowProfile[i + 1];
            if (f <= d1)
            {
                return float.Lerp(a0, a1, (f - d0) / (d1 - d0));
            }
        }

        return 0f;
    }

    /// <summary>A mask made during a frame: its pixels with their repeated edge, the atlas slot kept for them, and the texture it is drawn from until then.</summary>
    private readonly record struct PendingMask((int Kind, int A, int B) Key, Color[] Block, Rectangle Slot, Texture2D Texture);

    /// <summary>A mask's place in its texture, and how many of its pixels on each side are corner.</summary>
    private readonly record struct MaskPiece(Texture2D Texture, Rectangle Region, int Border);
}
