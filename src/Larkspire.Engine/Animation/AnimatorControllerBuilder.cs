/*
 * Collects states, transitions and explicitly declared parameters through chained calls, then
 * turns them into a controller in Build. Transitions refer to states by name until Build resolves
 * them, so a transition may be added before the states it names. Duplicate states, duplicate
 * declarations and transitions that test nothing throw at the call; unknown state names and
 * parameter type conflicts surface only in Build.
 */
namespace Larkspire.Engine.Animation;

/// <summary>
/// Defines a controller in code. Parameters used by conditions are declared by their use (a bool for
/// WhenTrue/WhenFalse, a trigger for WhenTriggered, a float for WhenGreater/WhenLess); declare them explicitly to
/// give a default or to have one that no transition reads. The first state is the default unless
/// <see cref="DefaultState"/> says otherwise. Mistakes in the definition throw when they are made or at
/// <see cref="Build"/>, never while playing.
/// </summary>
public sealed class AnimatorControllerBuilder(string name)
{
    private readonly List<AnimatorStateBuilder> _states = [];
    /// <summary>
    /// A null From marks an any-state transition. List order matters, since it becomes the order in
    /// which the animator tries transitions.
    /// </summary>
    private readonly List<(string? From, string To, AnimatorTransitionBuilder Transition)> _transitions = [];
    private readonly Dictionary<string, AnimatorParameter> _parameters = new(StringComparer.Ordinal);
    private string? _defaultState;

    public AnimatorControllerBuilder Bool(string parameter, bool defaultValue = false) =>
        Declare(parameter, AnimatorParameterType.Bool, defaultValue ? 1 : 0);

    public AnimatorControllerBuilder Float(string parameter, float defaultValue = 0) =>
        Declare(parameter, AnimatorParameterType.Float, defaultValue);

    public AnimatorControllerBuilder Trigger(string parameter) => Declare(parameter, AnimatorParameterType.Trigger, 0);

    /// <summary>A state without duration: it sits at its end, holding its pose.</summary>
    public AnimatorControllerBuilder State(string stateName, Action<AnimatorStateBuilder>? configure = null) =>
        State(stateName, 0, configure);

    public AnimatorControllerBuilder State(string stateName, float duration, Action<AnimatorStateBuilder>? configure = null)
    {
        if (_states.Any(s => s.Name == stateName))
        {
            throw new InvalidOperationException($"Controller \"{name}\" already has a state \"{stateName}\"");
        }

        var state = new AnimatorStateBuilder(stateName, duration);
        // Runs before the state is added, so if the callback throws, the list stays unchanged and
        // the name remains free.
        configure?.Invoke(state);
        _states.Add(state);
        return this;
    }

    public AnimatorControllerBuilder DefaultState(string stateName)
    {
        _defaultState = stateName;
        return this;
    }

    public AnimatorControllerBuilder Transition(string from, string to, Action<AnimatorTransitionBuilder> configure) =>
        AddTransition(from, to, configure);

    public AnimatorControllerBuilder FromAnyState(string to, Action<AnimatorTransitionBuilder> configure) =>
        AddTransition(null, to, configure);

    public AnimatorController Build()
    {
        if (_states.Count == 0)
        {
            throw new InvalidOperationException($"Controller \"{name}\" has no state");
        }

        // The index equals the state's position in this array; the animator uses it to find the
        // state's behaviour instances, so the two must stay aligned.
        var states = _states.Select((s, i) => s.Build(i)).ToArray();
        var byName = states.ToDictionary(s => s.Name, StringComparer.Ordinal);
        // Works on a copy, so parameters declared by use during this build do not end up among the
        // explicit declarations.
        var parameters = new Dictionary<string, AnimatorParameter>(_parameters, StringComparer.Ordinal);
        var anyState = new List<AnimatorTransition>();
        foreach (var (from, to, builder) in _transitions)
        {
            var destination = Resolve(byName, to);
            foreach (var condition in builder.Conditions)
            {
                DeclareByUse(parameters, condition);
            }

            var transition = builder.Build(destination);
            if (from is null)
            {
                anyState.Add(transition);
            }
            else
            {
                // Appending in definition order keeps the priority: the animator takes the first
                // transition that qualifies.
                Resolve(byName, from).AddTransition(transition);
            }
        }

        var defaultState = _defaultState is null ? states[0] : Resolve(byName, _defaultState);
        foreach (var state in states)
        {
            // Needs every transition attached, so it runs after the loop above. Any-state exit
            // times count for each state because those transitions are tried from all of them. The
            // end, 1, is always a stop. Events at 0.5 and 0.25 with an exit time of 0.5 give 0.25,
            // 0.5, 1: sorted, with the shared time kept once.
            state.StopPoints = state.Events.Select(e => (double)e.NormalizedTime)
                .Concat(state.Transitions.Concat(anyState).Where(t => t.ExitTime is not null).Select(t => (double)t.ExitTime!.Value))
                .Append(1)
                .Distinct()
                .Order()
                .ToArray();
        }

        return new AnimatorController(name, states, defaultState, anyState, parameters);
    }

    private AnimatorControllerBuilder AddTransition(string? from, string to, Action<AnimatorTransitionBuilder> configure)
    {
        var transition = new AnimatorTransitionBuilder();
        configure(transition);
        // With neither, nothing could hold the transition back: the animator's check would pass
        // the first time it looked.
        if (transition.Conditions.Count == 0 && !transition.HasExitTime)
        {
            throw new InvalidOperationException(
                $"The transition {from ?? "(any state)"} -> {to} of \"{name}\" needs a condition or an exit time");
        }

        _transitions.Add((from, to, transition));
        return this;
    }

    private AnimatorControllerBuilder Declare(string parameter, AnimatorParameterType type, float defaultValue)
    {
        if (string.IsNullOrEmpty(parameter))
        {
            throw new ArgumentException("A parameter needs a name", nameof(parameter));
        }

        // Rejects a second explicit declaration even when type and default match; use by a
        // condition is reconciled separately in Build.
        if (_parameters.ContainsKey(parameter))
        {
            throw new InvalidOperationException($"Controller \"{name}\" already has a parameter \"{parameter}\"");
        }

        _parameters[parameter] = new AnimatorParameter(parameter, type, defaultValue);
        return this;
    }

    /// <summary>
    /// The explicit declaration, or else the first use, fixes the type, and later uses must agree.
    /// If "x" is first tested with IsTrue it becomes a Bool starting at 0; a later Greater test on
    /// "x" requires a Float and throws.
    /// </summary>
    private void DeclareByUse(Dictionary<string, AnimatorParameter> parameters, AnimatorCondition condition)
    {
        var type = condition.ParameterType;
        if (!parameters.TryGetValue(condition.Parameter, out var existing))
        {
            parameters[condition.Parameter] = new AnimatorParameter(condition.Parameter, type, 0);
        }
        else if (existing.Type != type)
        {
            throw new InvalidOperationException(
                $"Parameter \"{condition.Parameter}\" of \"{name}\" is a {existing.Type} but a condition uses it as a {type}");
        }
    }

    private AnimatorState Resolve(Dictionary<string, AnimatorState> byName, string stateName) =>
        byName.TryGetValue(stateName, out var state)
            ? state
            : throw new InvalidOperationException($"Controller \"{name}\" has no state \"{stateName}\"");
}
