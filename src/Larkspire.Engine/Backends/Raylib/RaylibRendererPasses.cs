/*
 * Runs materials and off-screen passes on top of the renderer's ordinary drawing. Passes that read
 * or draw pixels first flush the waiting text, because it belongs to the framebuffer bound at that
 * moment. Blit and DrawWithMaterial then put one draw between Begin, which fetches the shader
 * through Compile and sets its uniforms, and End, which leaves shader mode. Global floats and
 * textures outlive the frame and reach a shader only when Begin runs, so set them before the draw
 * that needs them.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Raylib_cs;
using EngineColor = Larkspire.Engine.Core.Color;
using EngineShader = Larkspire.Engine.Rendering.Shader;
using Material = Larkspire.Engine.Rendering.Material;
using RectF = Larkspire.Engine.Core.RectF;
using RL = Raylib_cs.Raylib;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// Materials, render targets and passes in the window. Shaders compile the first time they are used; one that
/// does not compile is logged once and drawn without. The screen is captured by copying the window's
/// framebuffer on the GPU, so nothing comes back to the processor.
/// </summary>
public sealed partial class RaylibRenderer : IPassRenderer
{
    /// <summary>
    /// OpenGL's own values, passed straight through. Binding to KFramebuffer sets the read and draw
    /// sides together, which is how the copies below return to the window.
    /// </summary>
    private const uint KReadFramebuffer = 0x8CA8;
    private const uint KDrawFramebuffer = 0x8CA9;
    private const uint KFramebuffer = 0x8D40;
    private const int KColorBufferBit = 0x4000;

    /// <summary>
    /// A null value records a shader that failed to compile, so it is neither tried nor logged
    /// again.
    /// </summary>
    private readonly Dictionary<EngineShader, CompiledShader?> _shaders = [];
    private readonly Dictionary<string, float> _globalFloats = [];
    private readonly Dictionary<string, ITexture> _globalTextures = [];
    private bool? _software;

    public bool IsSoftwareRendering => _software ??= OpenGlRendererName.IsSoftware(OpenGlRendererName.Read());

    public IRenderTarget CreateRenderTarget(int width, int height, string name)
    {
        // A zero or negative side becomes 1, so a request for 0x5 makes a 1x5 target.
        var handle = RL.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        RL.SetTextureFilter(handle.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(handle.Texture, TextureWrap.Clamp);
        return new RaylibRenderTarget(handle, name);
    }

    public void ReleaseRenderTarget(IRenderTarget target)
    {
        if (target is RaylibRenderTarget { Released: false } raylib)
        {
            // Marked before unloading; the pattern above then turns a second release into a no-op,
            // and TextureOf stops handing out the freed texture.
            raylib.Released = true;
            RL.UnloadRenderTexture(raylib.Handle);
        }
    }

    public void CaptureScreen(IRenderTarget target)
    {
        FlushTexts();
        if (target is not RaylibRenderTarget rt)
        {
            return;
        }

        // Raylib queues shapes in a batch, so they must be submitted before the copy or they would
        // be missing from it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(KReadFramebuffer, 0);
        Rlgl.BindFramebuffer(KDrawFramebuffer, rt.Handle.Id);
        // The source is the window in physical pixels, scaled to fit the target when the sizes
        // differ. Rows keep OpenGL's bottom-up order, which later draws undo with a negative
        // source height.
        RaylibFramebufferCopy.Blit(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight(), 0, 0, rt.Width, rt.Height, KColorBufferBit);
        Rlgl.BindFramebuffer(KFramebuffer, 0);
    }

    /// <summary>
    /// Copies a corner of the screen into a small target and draws it through each of the engine's shaders, so
    /// that the driver makes its code for that copy and those shaders now. On software OpenGL that code is
    /// compiled on first use, which took 60–70 ms in the frame a popup's blur first showed in; called between
    /// two frames, the cost lands where nothing moves yet.
    /// </summary>
    public void WarmUpPasses()
    {
        var screen = RL.LoadRenderTexture(4, 4);
        var target = RL.LoadRenderTexture(2, 2);
        try
        {
            foreach (var t in (Texture2D[])[screen.Texture, target.Texture])
            {
                RL.SetTextureFilter(t, TextureFilter.Bilinear);
                RL.SetTextureWrap(t, TextureWrap.Clamp);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(KReadFramebuffer, 0);
            Rlgl.BindFramebuffer(KDrawFramebuffer, screen.Id);
            RaylibFramebufferCopy.Blit(0, 0, 8, 8, 0, 0, 4, 4, KColorBufferBit);
            Rlgl.BindFramebuffer(KFramebuffer, 0);
            foreach (var shader in (EngineShader[])[BuiltInShaders.Gradient, BuiltInShaders.KawaseBlurStep])
            {
                // Compile caches its result, so the first real use finds the program ready; a
                // shader that failed is skipped.
                if (Compile(shader) is not { } compiled)
                {
                    continue;
                }

                RL.BeginTextureMode(target);
                RL.BeginShaderMode(compiled.Handle);
                RL.DrawTexturePro(screen.Texture, new Rectangle(0, 0, 4, -4), new Rectangle(0, 0, 2, 2), Vector2.Zero, 0, Raylib_cs.Color.White);
                RL.EndShaderMode();
                RL.EndTextureMode();
            }
        }
        finally
        {
            RL.UnloadRenderTexture(target);
            RL.UnloadRenderTexture(screen);
        }
    }

    public void Blit(ITexture source, IRenderTarget destination, Material material)
    {
        // Text still waiting here was meant for the window; left until later it could be drawn
        // into the destination instead.
        FlushTexts();
        if (destination is not RaylibRenderTarget rt || TextureOf(source) is not { } texture)
        {
            return;
        }

        RL.BeginTextureMode(rt.Handle);
        var drawn = new RectF(0, 0, rt.Width, rt.Height);
        // Inside a target the units are its own pixels, so the rectangle takes no DPI scale.
        var shader = Begin(material, drawn, rt.Height);
        // A render target's rows are stored bottom first, and a negative source height makes
        // Raylib flip them; ordinary textures need no flip.
        var flip = source is IRenderTarget ? -1 : 1;
        RL.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, flip * texture.Height), new Rectangle(0, 0, rt.Width, rt.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        End(shader);
        RL.EndTextureMode();
        // The innermost clip is set again once the window is the target, so drawing after a Blit
        // between PushClip and PopClip stays clipped.
        if (_clips.Count > 0)
        {
            ApplyScissor(_clips.Peek());
        }
    }

    public void DrawWithMaterial(Material material, ITexture? texture, RectF source, RectF destination, EngineColor tint, float cornerRadius = 0)
    {
        FlushTexts();
        _blank = false;
        if (destination.Width <= 0 || destination.Height <= 0 || tint.A == 0)
        {
            return;
        }

        // The shader is given physical pixels while the draw calls keep screen units: at a scale
        // of 1.5, a destination of (10, 20, 100, 40) is passed as (15, 30, 150, 60).
        var physical = new RectF(destination.X * _dpiScale, destination.Y * _dpiScale, destination.Width * _dpiScale, destination.Height * _dpiScale);
        var shader = Begin(material, physical, RL.GetRenderHeight());
        // A missing, destroyed or released texture falls through to a plain shape. The corner
        // radius counts only there; a textured draw ignores it.
        if (texture is not null && TextureOf(texture) is { } t)
        {
            var flip = texture is IRenderTarget ? -1 : 1;
            RL.DrawTexturePro(t, new Rectangle(source.X, source.Y, source.Width, flip * source.Height), ToRaylib(destination), Vector2.Zero, 0, ToRaylib(tint));
        }
        else if (cornerRadius > 0.5f)
        {
            _masks.Fill(ToRaylib(destination), cornerRadius, ToRaylib(tint));
        }
        else
        {
            RL.DrawRectangleRec(ToRaylib(destination), ToRaylib(tint));
        }

        End(shader);
    }

    public void SetGlobalFloat(string name, float value) => _globalFloats[name] = value;

    public void SetGlobalTexture(string name, ITexture? texture)
    {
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

    /// <summary>
    /// Gives null for a destroyed or released texture, so callers skip it instead of using a freed
    /// handle.
    /// </summary>
    private static Texture2D? TextureOf(ITexture texture) => texture switch
    {
        RaylibTexture { IsDestroyed: false } t => t.Handle,
        RaylibRenderTarget { Released: false } rt => rt.Handle.Texture,
        _ => null,
    };

    private static Vector4 ToVector(EngineColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>
    /// Returns null when the shader did not compile; the caller still draws, with Raylib's default
    /// shader, and passes the null to End.
    /// </summary>
    private CompiledShader? Begin(Material material, RectF drawn, float targetHeight)
    {
        if (Compile(material.Shader) is not { } shader)
        {
            return null;
        }

        RL.BeginShaderMode(shader.Handle);
        foreach (var (name, value) in _globalFloats)
        {
            shader.Set(name, value);
        }

        // Set after the globals, so a material's own value wins over a global of the same name.
        foreach (var (name, value) in material.Floats)
        {
            shader.Set(name, value);
        }

        foreach (var (name, value) in material.Colours)
        {
            shader.Set(name, ToVector(value));
        }

        foreach (var (name, value) in _globalTextures)
        {
            shader.Set(name, TextureOf(value));
        }

        foreach (var (name, value) in material.Textures)
        {
            shader.Set(name, TextureOf(value));
        }

        // Set last, so neither a global nor a material can override these two.
        shader.Set("_Rect", new Vector4(drawn.X, drawn.Y, drawn.Width, drawn.Height));
        shader.Set("_TargetHeight", targetHeight);
        return shader;
    }

    private static void End(CompiledShader? shader)
    {
        if (shader is not null)
        {
            // Leaving shader mode submits the batch, so the draw goes out before another material
            // changes this shader's uniforms.
            RL.EndShaderMode();
        }
    }

    private CompiledShader? Compile(EngineShader shader)
    {
        if (_shaders.TryGetValue(shader, out var compiled))
        {
            return compiled;
        }

        var handle = RL.LoadShaderFromMemory(null, shader.FragmentSource);
        // Raylib falls back to its default program when compiling fails, and that one passes the
        // validity check, so its id is compared as well.
        compiled = RL.IsShaderValid(handle) && handle.Id != Rlgl.GetShaderIdDefault() ? new CompiledShader(handle) : null;
        if (compiled is null)
        {
            Log.Error($"The shader {shader.Name} did not compile; what uses it is drawn without it");
        }

        _shaders[shader] = compiled;
        return compiled;
    }

    private void DisposeShaders()
    {
        foreach (var compiled in _shaders.Values)
        {
            if (compiled is not null)
            {
                RL.UnloadShader(compiled.Handle);
            }
        }

        // Emptied so that a second call unloads nothing twice.
        _shaders.Clear();
    }

    private sealed class CompiledShader(Raylib_cs.Shader handle)
    {
        /// <summary>
        /// Keeps -1 for names the shader lacks too, so each name is looked up once.
        /// </summary>
        private readonly Dictionary<string, int> _locations = [];

        public Raylib_cs.Shader Handle { get; } = handle;

        public void Set(string name, float value)
        {
            // A negative location means the shader has no such uniform, so globals can be offered
            // to shaders that do not use them.
            if (Location(name) is var loc and >= 0)
            {
                RL.SetShaderValue(Handle, loc, value, ShaderUniformDataType.Float);
            }
        }

        public void Set(string name, Vector4 value)
        {
            if (Location(name) is var loc and >= 0)
            {
                RL.SetShaderValue(Handle, loc, value, ShaderUniformDataType.Vec4);
            }
        }

        public void Set(string name, Texture2D? texture)
        {
            if (texture is { } t && Location(name) is var loc and >= 0)
            {
                // Raylib keeps this binding only until the batch is drawn, so Begin must set it
                // again for each draw.
                RL.SetShaderValueTexture(Handle, loc, t);
            }
        }

        private int Location(string name)
        {
            if (!_locations.TryGetValue(name, out var loc))
            {
                loc = RL.GetShaderLocation(Handle, name);
                _locations[name] = loc;
            }

            return loc;
        }
    }
}
