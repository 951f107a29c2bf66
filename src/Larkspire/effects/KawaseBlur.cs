/*
 * Runs a multi-step blur as a render feature that owns one pass. Create copies the settings into
 * that pass, and AddRenderPasses hands it the camera's colour target and queues it. Configure must
 * have made the two working textures before Execute can draw, and Release gives them back. Execute
 * bounces the picture between the two, so each step reads what the step before wrote.
 */
using Larkspire.Engine.Rendering;

namespace Larkspire.Effects;

/// <summary>
/// Blurs the picture drawn so far by the Kawase method (repeated blur steps at growing sample offsets over two
/// working textures) and publishes it as a global texture, or writes it back over the picture. The working
/// textures are kept between frames and remade only when the picture's size or the downsample changes; a
/// downsample below 1 counts as 1.
/// </summary>
public sealed class KawaseBlur : RenderFeature
{
    public KawaseBlurSettings settings = new();

    private CustomRenderPass? scriptablePass;

    public CustomRenderPass? Pass => scriptablePass;

    public override void Create()
    {
        // The values are copied here, so a later change to the settings reaches the pass only
        // through another Create.
        scriptablePass = new CustomRenderPass("KawaseBlur")
        {
            blurMaterial = settings.blurMaterial,
            passes = settings.blurPasses,
            downsample = settings.downsample,
            copyToFramebuffer = settings.copyToFramebuffer,
            targetName = settings.targetName,
            renderPassEvent = settings.renderPassEvent,
        };
    }

    public override void AddRenderPasses(RenderPipeline renderer)
    {
        if (scriptablePass is null)
        {
            return;
        }

        scriptablePass.Setup(renderer.CameraColorTarget);
        renderer.EnqueuePass(scriptablePass);
    }

    public sealed class KawaseBlurSettings
    {
        public int renderPassEvent = 500;
        public Material? blurMaterial;
        public int blurPasses = 1;
        public int downsample = 1;
        public bool copyToFramebuffer;
        public string targetName = "_blurTexture";
    }

    public sealed class CustomRenderPass(string profilerTag) : RenderPass
    {
        public const string KTemporaryName1 = "tmpBlurRT1";
        public const string KTemporaryName2 = "tmpBlurRT2";

        public Material? blurMaterial;
        public int passes;
        public int downsample;
        public bool copyToFramebuffer;
        public string targetName = "_blurTexture";

        private IRenderTarget? tmpRT1;
        private IRenderTarget? tmpRT2;

        public string ProfilerTag { get; } = profilerTag;

        /// <summary>
        /// True exactly when the last step of Execute draws back into the source.
        /// </summary>
        public override bool WritesSource => copyToFramebuffer;

        public override void Configure(IPassRenderer cmd, RenderTargetDescriptor descriptor)
        {
            var divisor = Math.Max(1, downsample);
            // Whole-number division, held to at least 1: a width of 1921 with downsample 2 gives
            // 960.
            var width = Math.Max(1, descriptor.Width / divisor);
            var height = Math.Max(1, descriptor.Height / divisor);
            // Checking one texture's size is enough, as both are made together at the same size.
            if (tmpRT1 is { } kept && kept.Width == width && kept.Height == height && tmpRT2 is not null)
            {
                return;
            }

            Release(cmd);
            tmpRT1 = cmd.CreateRenderTarget(width, height, KTemporaryName1);
            tmpRT2 = cmd.CreateRenderTarget(width, height, KTemporaryName2);
        }

        public override void Execute(IPassRenderer context)
        {
            if (blurMaterial is not { } material || Source is not { } source || tmpRT1 is null || tmpRT2 is null)
            {
                return;
            }

            var first = tmpRT1;
            var second = tmpRT2;
            context.SetGlobalFloat("_offset", 1.5f);
            context.Blit(source, first, material);
            // Runs passes - 2 times. With passes 3 the offsets are 1.5, 1.5 and 2.5, three blits
            // in all; with passes 1 the loop is skipped, yet the first and last blits still run,
            // at 1.5 and 0.5.
            for (var i = 1; i < passes - 1; i++)
            {
                context.SetGlobalFloat("_offset", 0.5f + i);
                context.Blit(first, second, material);
                (first, second) = (second, first);
            }

            context.SetGlobalFloat("_offset", passes - 0.5f);
            if (copyToFramebuffer)
            {
                context.Blit(first, source, material);
            }
            else
            {
                context.Blit(first, second, material);
                // After the swaps, second may be either texture: tmpRT2 when passes is 1, tmpRT1
                // when it is 3. Publishing the local keeps the name on the one just written.
                context.SetGlobalTexture(targetName, second);
            }
        }

        public override void Release(IPassRenderer cmd)
        {
            if (tmpRT1 is not null)
            {
                cmd.ReleaseRenderTarget(tmpRT1);
            }

            if (tmpRT2 is not null)
            {
                cmd.ReleaseRenderTarget(tmpRT2);
            }

            // Clearing both fields makes a repeated Release harmless, stops Execute from drawing
            // into released textures and makes the next Configure create new ones.
            tmpRT1 = null;
            tmpRT2 = null;
        }
    }
}
