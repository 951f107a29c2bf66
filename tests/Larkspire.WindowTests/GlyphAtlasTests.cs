/*
 * Draws text through a real Raylib host and counts what its window's glyph atlases hold
 * afterwards. The test queues strings on a small world system that redraws them every frame, so
 * glyphs reach the atlases only as frames run. It checks the counts after a bold heading, adds
 * three lines in another face and size, then takes a scripted screenshot. The saved image is
 * scanned for dark columns, to show that the late glyphs appear at the measured places as well as
 * in the count.
 */
using System.Numerics;
using Larkspire.Engine.Backends.Raylib;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Rendering;
using StbImageSharp;

namespace Larkspire.WindowTests;

/// <summary>Glyphs come to the window's atlases as text first draws them, on shared pages.</summary>
[Collection(RaylibCollection.KName)]
public sealed class GlyphAtlasTests
{
    private static readonly Color Paper = new(250, 250, 250);

    [WindowFact]
    public void Only_the_glyphs_drawn_are_rasterised_and_later_letters_join_them()
    {
        var folder = Directory.CreateTempSubdirectory("larkspire-glyphs-").FullName;
        try
        {
            // Being declared inside the try block, the host closes before the finally block
            // deletes the folder it uses as its data directory.
            using var host = RaylibHost.Open(AppSetup.Host, HostOptions.Default with { DataDirectory = folder }) ?? throw new InvalidOperationException("No window");
            host.World.Logger.WriteToConsole = false;
            host.World.Scenes.Register("Empty", _ => { });
            host.StartScene = "Empty";
            host.Background = Paper;
            var lines = new Lines(host);
            host.World.AddSystem(lines);
            var atlases = ((RaylibWindow)host.Window).Atlases;

            lines.Add("Larkspire", new Vector2(40, 40), 120, FontStyle.Bold);
            Frames(host, 3);
            Assert.Equal(1, atlases.PageCount);
            // The heading has nine letters with r twice, so eight glyphs are expected; a face
            // rasterised in advance would give more.
            Assert.Equal("Larkspire".Distinct().Count(), atlases.GlyphCount);

            // A parent's name and an imported title, with letters no earlier text had.
            lines.Add("Zoë Łódź", new Vector2(40, 300), 40, FontStyle.Regular);
            lines.Add("Ševčík Œuvre ĳ", new Vector2(40, 400), 40, FontStyle.Regular);
            lines.Add("Nguyễn Жук ǅ ƏŊ", new Vector2(40, 500), 40, FontStyle.Regular);
            var shot = Path.Combine(folder, "glyphs.png");
            var script = host.RunScript(["wait 0.1", $"screenshot \"{shot}\""]);
            // The script moves on only as frames run, so the loop drives the host until the
            // screenshot has been taken.
            while (!script.IsFinished)
            {
                host.RunFrame();
            }

            Assert.True(script.Result!.Passed, script.Result.ToString());
            // The three later lines share the regular face at one size, and with it the glyphs they have in common.
            var expected = "Larkspire".Distinct().Count() + "ZoëŁódźŠevčíkŒuvreĳNguyễnЖукǅƏŊ".Distinct().Count();
            // Letters that the bold heading also has, such as k, r and e, count again here because
            // face and size differ. Spaces are left out of the expected string, as they add no
            // glyph.
            Assert.Equal(expected, atlases.GlyphCount);
            Assert.Equal(1, atlases.PageCount);
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            // The heading is skipped because its face and size differ from the ones measured here.
            // The other lines stand 100 pixels apart, so a band of 50 rows holds just one of them.
            foreach (var (text, at) in lines.Drawn.Skip(1))
            {
                var width = host.Fonts.Get(FontStyle.Regular).Measure(text, 40).X;
                var (left, right) = InkColumns(image, (int)at.Y, (int)at.Y + 50);
                Assert.InRange(left, at.X, at.X + 6);
                Assert.InRange(right, at.X + width - 10, at.X + width + 2);
            }

            Assert.DoesNotContain(host.World.Logger.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Frames(RaylibHost host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.RunFrame();
        }
    }

    /// <summary>
    /// Finds the dark columns in rows top to bottom - 1 across the whole width. Right is exclusive,
    /// so it compares directly with a start plus a measured width. A band with no ink gives
    /// int.MaxValue and 0, which fails the callers' range checks.
    /// </summary>
    private static (float Left, float Right) InkColumns(ImageResult image, int top, int bottom)
    {
        int left = int.MaxValue, right = -1;
        for (var y = top; y < bottom; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var i = ((y * image.Width) + x) * 3;
                if (image.Data[i] + image.Data[i + 1] + image.Data[i + 2] < 3 * 128)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
            }
        }

        return (left, right + 1);
    }

    private sealed class Lines(RaylibHost host) : IWorldSystem
    {
        /// <summary>
        /// Lines stay here for good and are drawn again each frame; Add is called between frames,
        /// never while Render walks the list.
        /// </summary>
        private readonly List<(string Text, Vector2 At, float Size, FontStyle Style)> _lines = [];

        public IEnumerable<(string Text, Vector2 At)> Drawn => _lines.Select(l => (l.Text, l.At));

        public void Add(string text, Vector2 at, float size, FontStyle style) => _lines.Add((text, at, size, style));

        public void Render(World world, IRenderer renderer)
        {
            foreach (var (text, at, size, style) in _lines)
            {
                renderer.DrawText(host.Fonts.Get(style), text, at, size, new Color(20, 20, 20));
            }
        }
    }
}
