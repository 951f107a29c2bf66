using System.Numerics;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Animation;

/// <summary>
/// Runs the tweens of its object in the late update, with the frame's delta. Its tweens pause while the object is
/// inactive or the tweener disabled, and die, without completing, when it is destroyed.
/// Alpha and fill amounts never leave 0..1, even with an easing that overshoots.
/// </summary>
public sealed class Tweener : Component
{
    private readonly List<Tween> _tweens = [];

    /// <summary>The live tweens.</summary>
    public int Count => _tweens.Count;

    /// <summary>The tweener of <paramref name="owner"/>, added when it has none yet.</summary>
    public static Tweener Of(GameObject owner) => owner.GetComponent<Tweener>() ?? owner.AddComponent<Tweener>();

    public Tween Float(float from, float to, float duration, Action<float> set) =>
        Make(duration, t => set(AnimatorChannels.Mix(from, to, t)), clampEased: false);

    public Tween Alpha(float from, float to, float duration, Action<float> set) =>
        Make(duration, t => set(AnimatorChannels.Mix(from, to, t)), clampEased: true);

    public Tween FillAmount(float from, float to, float duration, Action<float> set) =>
        Make(duration, t => set(AnimatorChannels.Mix(from, to, t)), clampEased: true);

    public Tween Vector(Vector2 from, Vector2 to, float duration, Action<Vector2> set) =>
        Make(duration, t => set(Vector2.Lerp(from, to, t)), clampEased: false);

    public Tween Color(Color from, Color to, float duration, Action<Color> set) =>
        Make(duration, t => set(Core.Color.Lerp(from, to, t)), clampEased: false);

    /// <summary>Kills every live tween; with <paramref name="complete"/> each jumps to its end and completes.</summary>
    public void KillAll(bool complete = false)
    {
        foreach (var tween in _tweens.ToArray())
        {
            tween.Kill(complete);
        }
    }

    internal void ClaimKey(Tween claimant, object key)
    {
        foreach (var tween in _tweens.ToArray())
        {
            if (tween != claimant && Equals(tween.Key, key))
            {
                tween.Kill();
            }
        }
    }

    internal void Forget(Tween tween) => _tweens.Remove(tween);

    protected internal override void OnLateUpdate()
    {
        var delta = World.Time.DeltaTime;
        foreach (var tween in _tweens.ToArray())
        {
            if (!IsActiveAndEnabled)
            {
                return;
            }

            tween.Advance(delta);
        }

        if (_tweens.Count > 0)
        {
            World.Motion.KeepMoving();
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var tween in _tweens)
        {
            tween.Abandon();
        }

        _tweens.Clear();
    }

    private Tween Make(float duration, Action<float> apply, bool clampEased)
    {
        var tween = new Tween(this, float.IsFinite(duration) ? Math.Max(0, duration) : 0, apply, clampEased);
        if (!IsAlive || !GameObject.IsAlive)
        {
            Log.Warning($"A tween on {GameObject.Path} was not started: the object is destroyed");
            tween.Abandon();
            return tween;
        }

        _tweens.Add(tween);
        World.Motion.KeepMoving();
        tween.Start();
        return tween;
    }
}
