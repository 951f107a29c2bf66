/*
 * Checks that UI graphics take the active child's favourite colour, or the colours given in a
 * UIElementSpec, and that a flat tint keeps the graphic's own alpha. Three tests build game
 * objects while the test bed is up and read colours and materials from the components. The fourth
 * starts a headless host with its own scene and reads the draw calls instead, which covers the way
 * from component to renderer. xUnit makes a new instance of the class for each case, so no test
 * bed is shared between cases.
 */
using Larkspire.Effects;
using Larkspire.Engine.Backends.Headless;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.Tests.Profiles;

namespace Larkspire.Tests.Effects;

public sealed class ColourThemingTests : IDisposable
{
    /// <summary>
    /// The alpha of 128 shows whether a tint kept it: Sky over this colour has to come out as 40,
    /// 120, 220, 128.
    /// </summary>
    private static readonly Color Given = new(10, 20, 30, 128);
    private static readonly ColourTypeReference Sky = new("sky", new Color(40, 120, 220));
    private static readonly ColourTypeReference Sun = new("sun", new Color(250, 200, 40));
    private readonly ProfileManagerTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// With null no child is made active, and text that is no colour counts as no choice, so the
    /// image stays at 10, 20, 30. Eight digits are read with red first: FF8800FF gives 255, 136, 0,
    /// and its last pair does not replace the image's alpha of 128.
    /// </summary>
    [Theory]
    [InlineData(null, 10, 20, 30)]
    [InlineData("", 10, 20, 30)]
    [InlineData("not-a-colour", 10, 20, 30)]
    [InlineData("FF8800FF", 255, 136, 0)]
    [InlineData("3D7DD8", 61, 125, 216)]
    public void The_childs_colour_tints_the_chosen_images_and_keeps_their_alpha(string? favourite, byte r, byte g, byte b)
    {
        if (favourite is not null)
        {
            var child = _bed.NewChild("ada");
            child.FavouriteColour = favourite;
            // The child is active before the colour changer exists, so this covers the colour
            // found at the start, not a later change of child.
            _bed.Manager.SetActiveChild(child);
        }

        var root = new GameObject("Card");
        var tinted = new GameObject("Face", root).AddComponent<Image>(i => i.Color = Given);
        var untouched = new GameObject("Other", root).AddComponent<Image>(i => i.Color = Given);
        root.AddComponent<UIColourChanger>(c => c.imagesToTintWithProfileColour = [tinted]);
        _bed.World.RunFrame(1 / 60f);

        Assert.Equal(new Color(r, g, b, 128), tinted.Color);
        Assert.Equal(Given, untouched.Color);
    }

    /// <summary>
    /// The casts 3 and -1 stand for types the setup does not handle: no graphic has the expected
    /// name, so all three must keep Given.
    /// </summary>
    [Theory]
    [InlineData(UIElementType.Image, "image")]
    [InlineData(UIElementType.RichText, "richText")]
    [InlineData(UIElementType.Text, "text")]
    [InlineData((UIElementType)3, "")]
    [InlineData((UIElementType)(-1), "")]
    public void A_spec_colours_only_the_element_its_type_selects(UIElementType type, string expected)
    {
        var root = new GameObject("Header");
        var image = new GameObject("image", root).AddComponent<Image>(i => i.Color = Given);
        var richText = new GameObject("richText", root).AddComponent<Label>(l => l.Color = Given);
        var text = new GameObject("text", root).AddComponent<Label>(l => l.Color = Given);
        // All three graphics are filled in, so the type alone decides which is coloured. No frame
        // runs before the colours are read, so the setup has to be done when AddComponent returns.
        root.AddComponent<UIColourSetup>(s => s.UIToColour =
        [
            new UIElementSpec { uiElementType = type, image = image, richText = richText, text = text, primaryColourTypeReference = Sky },
        ]);

        foreach (var graphic in new Graphic[] { image, richText, text })
        {
            var coloured = graphic.GameObject.Name == expected;
            Assert.Equal(coloured ? new Color(40, 120, 220, 128) : Given, graphic.Color);
        }
    }

    [Fact]
    public void A_gradient_image_gets_its_own_material_and_others_sharing_the_old_one_keep_their_look()
    {
        // The shared material starts white and without a _Color2, so a gradient written into it by
        // mistake would show in either property.
        var shared = new Material(BuiltInShaders.Gradient);
        shared.SetColor("_Color", Color.White);
        var root = new GameObject("Header");
        var first = new GameObject("First", root).AddComponent<Image>(i => (i.Material, i.Color) = (shared, Given));
        var second = new GameObject("Second", root).AddComponent<Image>(i => i.Material = shared);
        root.AddComponent<UIColourSetup>(s => s.UIToColour =
        [
            new UIElementSpec { uiElementType = UIElementType.Image, image = first, primaryColourTypeReference = Sky, secondaryColourTypeReference = Sun, isGradient = true },
        ]);

        Assert.NotSame(shared, first.Material);
        Assert.Equal(Sky.colour, first.Material!.GetColor("_Color"));
        Assert.Equal(Sun.colour, first.Material.GetColor("_Color2"));
        Assert.Same(shared, second.Material);
        Assert.Equal(Color.White, shared.GetColor("_Color"));
        Assert.False(shared.HasColor("_Color2"));
        // A gradient puts its two colours in the material and leaves the image's own colour alone,
        // unlike a flat tint, which is written to the image.
        Assert.Equal(Given, first.Color);
    }

    [Fact]
    public void Tint_and_gradient_reach_the_renderer_as_drawn()
    {
        using var host = new HeadlessHost(AppSetup.Host);
        host.World.Logger.WriteToConsole = false;
        host.World.Scenes.Register("Header", _ =>
        {
            var root = new GameObject("Root");
            root.AddComponent<Canvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize);
            var band = new GameObject("Band", root);
            // The size comes before the position here: 400 by 100 at 20, 30 is drawn as RectF(20,
            // 30, 400, 100), because the canvas keeps one unit to one pixel.
            band.Transform.Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 100), new System.Numerics.Vector2(20, 30));
            var bandImage = band.AddComponent<Image>();
            var flat = new GameObject("Flat", root);
            flat.Transform.Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(50, 50), new System.Numerics.Vector2(500, 30));
            var flatImage = flat.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 200));
            root.AddComponent<UIColourSetup>(s => s.UIToColour =
            [
                new UIElementSpec { uiElementType = UIElementType.Image, image = bandImage, primaryColourTypeReference = Sky, secondaryColourTypeReference = Sun, isGradient = true },
                new UIElementSpec { uiElementType = UIElementType.Image, image = flatImage, primaryColourTypeReference = Sun },
            ]);
        });
        host.StartScene = "Header";
        host.Start();
        host.RunFrames(3);

        var gradient = Assert.Single(host.Renderer.Calls, c => c.Kind == DrawCallKind.Material);
        Assert.Equal(new RectF(20, 30, 400, 100), gradient.Rect);
        Assert.Equal("Gradient", gradient.Material!.Shader.Name);
        Assert.Equal((Sky.colour, Sun.colour), (gradient.Material.GetColor("_Color"), gradient.Material.GetColor("_Color2")));
        // The flat image is drawn as a filled rectangle, not through a material: Sun's 250, 200,
        // 40 with the 200 alpha the black image began with.
        Assert.Contains(host.Renderer.Calls, c => c.Kind == DrawCallKind.FillRect && c.Rect == new RectF(500, 30, 50, 50) && c.Color == new Color(250, 200, 40, 200));
    }
}
