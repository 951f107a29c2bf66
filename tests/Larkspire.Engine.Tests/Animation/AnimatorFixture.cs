using Larkspire.Engine.Animation;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Tests.Animation;

/// <summary>A headless world with helpers to make animated objects and step frames.</summary>
public abstract class AnimatorFixture : IDisposable
{
    protected const float KFrame = 1 / 64f;

    protected AnimatorFixture() => World = new World(new Logger { WriteToConsole = false });

    protected World World { get; }

    public void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>An animator on a new object, recording "entered X", "left X" and "event X" as they happen.</summary>
    internal Animator Animate(AnimatorController controller, List<string>? journal = null, GameObject? parent = null)
    {
        var obj = new GameObject("animated", parent);
        obj.AddComponent<Probe>();
        var animator = obj.AddComponent<Animator>();
        if (journal is not null)
        {
            animator.StateEntered += s => journal.Add($"entered {s}");
            animator.StateExited += s => journal.Add($"left {s}");
            animator.EventFired += e => journal.Add($"event {e}");
        }

        animator.Controller = controller;
        return animator;
    }

    protected void RunFrames(int count, float delta = KFrame)
    {
        for (var i = 0; i < count; i++)
        {
            World.RunFrame(delta);
        }
    }

    /// <summary>Runs frames until the condition holds; returns how many it took.</summary>
    protected int RunUntil(Func<bool> condition, float delta = KFrame, int limit = 10_000)
    {
        for (var frames = 1; frames <= limit; frames++)
        {
            World.RunFrame(delta);
            if (condition())
            {
                return frames;
            }
        }

        throw new TimeoutException("The condition never held");
    }
}
