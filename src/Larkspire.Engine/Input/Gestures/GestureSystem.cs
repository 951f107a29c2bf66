using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Input.Gestures;

/// <summary>
/// Feeds the fingers to the recognizers once per frame, before components update. Recognizers, capture rules
/// and pass-through lists each belong to a component; they go when it goes (with its scene), and rest while
/// it is disabled.
/// <para>
/// When a finger goes down, what it touched decides whether the recognizers see it: the capture rules are asked
/// about the touched object and then its parents, and the first that answers wins (true: the gesture is
/// captured by the interface and hidden from the recognizers; false: it goes on). Without an answer a finger
/// on a control (anything that takes clicks or drags) is captured, unless the control is in a pass-through
/// list. Taps never count a finger that went down on a control, so a control's own taps stay its own; and a
/// pan or pinch that begins with a finger on a control cancels the control's press.
/// </para>
/// The wheel with Ctrl held is a pinch step about the pointer (each notch 10 %); + and − are steps of 25 %
/// about the screen's middle; 0 asks for the zoom to be put back (the keys count only while no text field has
/// the keyboard).
/// </summary>
public sealed class GestureSystem : IWorldSystem
{
    public const float KWheelStep = 1.1f;
    public const float KKeyStep = 1.25f;

    private readonly List<(Component Owner, GestureRecognizer Recognizer)> _recognizers = [];
    private readonly List<(Component Owner, Func<GameObject, bool?> Rule)> _captureRules = [];
    private readonly List<(Component Owner, IReadOnlyCollection<GameObject> Objects)> _passThrough = [];
    private readonly Dictionary<int, GestureTouch> _touches = [];
    private readonly HashSet<int> _captured = [];
    private readonly HashSet<int> _seen = [];
    private readonly List<GestureRecognizer> _active = [];
    private readonly GestureInput _input = new();
    private UISystem? _ui;
    private bool _resolving;

    public static GestureSystem Install(World world)
    {
        if (world.GetSystem<GestureSystem>() is { } existing)
        {
            return existing;
        }

        var system = new GestureSystem();
        world.AddSystem(system);
        return system;
    }

    public int RecognizerCount => _recognizers.Count;

    public int CaptureRuleCount => _captureRules.Count;

    public int PassThroughListCount => _passThrough.Count;

    /// <summary>Registers a recognizer for <paramref name="owner"/>; recognizers are stepped in the order added.</summary>
    public void Add(Component owner, GestureRecognizer recognizer)
    {
        recognizer.System = this;
        _recognizers.Add((owner, recognizer));
    }

    /// <summary>Sets the owner's capture rule (a touched object to captured, not captured, or no opinion).</summary>
    public void SetCaptureRule(Component owner, Func<GameObject, bool?> rule)
    {
        _captureRules.RemoveAll(r => r.Owner == owner);
        _captureRules.Add((owner, rule));
    }

    /// <summary>Replaces the owner's list of controls on which gestures are not captured.</summary>
    public void SetPassThrough(Component owner, IReadOnlyCollection<GameObject> objects)
    {
        _passThrough.RemoveAll(p => p.Owner == owner);
        _passThrough.Add((owner, objects));
    }

    /// <summary>Drops everything the owner registered.</summary>
    public void Remove(Component owner)
    {
        foreach (var (o, r) in _recognizers)
        {
            if (o == owner)
            {
                r.System = null;
            }
        }

        _recognizers.RemoveAll(r => r.Owner == owner);
        _captureRules.RemoveAll(r => r.Owner == owner);
        _passThrough.RemoveAll(p => p.Owner == owner);
    }

    public void EarlyUpdate(World world)
    {
        DropGoneOwners();
        _ui = world.GetSystem<UISystem>();
        ReadTouches(world, _ui);
        ReadSteps(world);
        if (_recognizers.Count == 0)
        {
            return;
        }

        _active.Clear();
        foreach (var (owner, recognizer) in _recognizers)
        {
            if (owner.IsActiveAndEnabled)
            {
                _active.Add(recognizer);
            }
            else if (recognizer.State != GestureState.Possible)
            {
                recognizer.StartOver();
            }
        }

        StartOverWhenDone();
        foreach (var recognizer in _active)
        {
            recognizer.Step(_input);
        }

        ResolveHolds();
        KeepAwake(world);
    }

    /// <summary>
    /// Lets held successes go through or fail; one may free another (a double tap going through fails the
    /// single tap waiting on it).
    /// </summary>
    internal void ResolveHolds()
    {
        if (_resolving)
        {
            return;
        }

        _resolving = true;
        try
        {
            for (var settled = false; !settled;)
            {
                settled = true;
                foreach (var recognizer in _active)
                {
                    settled &= !recognizer.ResolveHold();
                }
            }
        }
        finally
        {
            _resolving = false;
        }
    }

    /// <summary>Whether a gesture in progress keeps <paramref name="recognizer"/> from starting.</summary>
    internal bool Excludes(GestureRecognizer recognizer) =>
        _active.Exists(o => o != recognizer && o.State == GestureState.InProgress && o.ExcludesOthers && !o.IsSimultaneousWith(recognizer));

    /// <summary>A gesture succeeded or started: those still undecided that may not run with it fail.</summary>
    internal void Began(GestureRecognizer recognizer)
    {
        // Taps settle among themselves (waiting for one another) and fail on their own when a finger moves,
        // so a tap neither fails nor is failed by the others here.
        foreach (var other in _active)
        {
            if (recognizer.ExcludesOthers && other != recognizer && other.State == GestureState.Possible && !other.IsSimultaneousWith(recognizer)
                && !other.IsHolding && other is not TapGestureRecognizer && recognizer is not TapGestureRecognizer)
            {
                other.FailFromOutside();
            }
        }

        if (recognizer is not TapGestureRecognizer && _input.Touches.Exists(t => t.OnControl))
        {
            _ui?.CancelPress();
        }
    }

    /// <summary>A new sequence begins once no finger is left from the last one and nothing is under way.</summary>
    private void StartOverWhenDone()
    {
        if (_input.Lifted.Count > 0 || _input.Touches.Count != _input.Began.Count || _active.Exists(r => r.IsUnderWay))
        {
            return;
        }

        foreach (var recognizer in _active)
        {
            if (recognizer.State is GestureState.Ended or GestureState.Failed)
            {
                recognizer.StartOver();
            }
        }
    }

    private void DropGoneOwners()
    {
        foreach (var (owner, _) in _recognizers.Where(r => !r.Owner.IsAlive).ToArray())
        {
            Remove(owner);
        }

        _captureRules.RemoveAll(r => !r.Owner.IsAlive);
        _passThrough.RemoveAll(p => !p.Owner.IsAlive);
    }

    private void ReadTouches(World world, UISystem? ui)
    {
        _input.Clear();
        _input.Now = world.Time.TimeSinceStart;
        _seen.Clear();
        foreach (var point in world.Input.Touches)
        {
            _seen.Add(point.Id);
            if (_touches.TryGetValue(point.Id, out var touch))
            {
                touch.Position = point.Position;
                continue;
            }

            var hit = ui?.Raycast(point.Position);
            var control = ControlAt(hit);
            var captured = IsCaptured(hit, control);
            touch = new GestureTouch(point.Id, point.Position, _input.Now, hit, control is not null);
            _touches[point.Id] = touch;
            if (captured)
            {
                _captured.Add(point.Id);
            }
            else
            {
                _input.Began.Add(touch);
            }
        }

        foreach (var id in _touches.Keys.Where(id => !_seen.Contains(id)).ToArray())
        {
            if (!_captured.Remove(id))
            {
                _input.Lifted.Add(_touches[id]);
            }

            _touches.Remove(id);
        }

        _input.Touches.Clear();
        foreach (var (id, touch) in _touches)
        {
            if (!_captured.Contains(id))
            {
                _input.Touches.Add(touch);
            }
        }

        _input.Touches.Sort((a, b) => a.Id.CompareTo(b.Id));
    }

    private void ReadSteps(World world)
    {
        var input = world.Input;
        if (input.WheelDelta != 0 && input.Control)
        {
            _input.StepScale = MathF.Pow(KWheelStep, input.WheelDelta);
            _input.StepCenter = input.PointerPosition;
        }
        else if (input.WasPressed(Key.Plus) != input.WasPressed(Key.Minus) && _ui is not { HasKeyboardFocus: true })
        {
            _input.StepScale = input.WasPressed(Key.Plus) ? KKeyStep : 1 / KKeyStep;
            _input.StepCenter = world.ScreenSize / 2;
        }

        _input.ResetZoom = input.WasPressed(Key.Zero) && _ui is not { HasKeyboardFocus: true };
    }

    private bool IsCaptured(GameObject? hit, GameObject? control)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            foreach (var (owner, rule) in _captureRules)
            {
                if (!owner.IsActiveAndEnabled)
                {
                    continue;
                }

                bool? answer;
                try
                {
                    answer = rule(o);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    answer = null;
                }

                if (answer is { } captured)
                {
                    return captured;
                }
            }
        }

        return control is not null && !_passThrough.Exists(p => p.Owner.IsActiveAndEnabled && p.Objects.Contains(control));
    }

    private static GameObject? ControlAt(GameObject? hit) =>
        UIEvents.FindHandler<IPointerClickHandler>(hit) ?? UIEvents.FindHandler<IPointerDownHandler>(hit) ?? UIEvents.FindHandler<IDragHandler>(hit);

    private void KeepAwake(World world)
    {
        foreach (var recognizer in _active)
        {
            if (recognizer.State == GestureState.InProgress)
            {
                world.Motion.KeepMoving();
            }
            else if (recognizer.NextDeadline is var deadline && !double.IsPositiveInfinity(deadline))
            {
                // Just past the deadline, so the recognizer sees it passed.
                world.Motion.WakeAt(deadline + 0.001);
            }
        }
    }
}
