namespace Larkspire.Engine.Animation;

/// <summary>
/// The definition an <see cref="Animator"/> plays: states, transitions and parameters. It holds no playback state,
/// so one controller serves every animator that plays it. Made with <see cref="AnimatorControllerBuilder"/>.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _statesByName;

    internal AnimatorController(
        string name,
        IReadOnlyList<AnimatorState> states,
        AnimatorState defaultState,
        IReadOnlyList<AnimatorTransition> anyStateTransitions,
        IReadOnlyDictionary<string, AnimatorParameter> parameters)
    {
        Name = name;
        States = states;
        DefaultState = defaultState;
        AnyStateTransitions = anyStateTransitions;
        Parameters = parameters;
        _statesByName = states.ToDictionary(s => s.Name, StringComparer.Ordinal);
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    public AnimatorState DefaultState { get; }

    /// <summary>Transitions looked at from every state, before the state's own; never into the state already playing.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions { get; }

    public IReadOnlyDictionary<string, AnimatorParameter> Parameters { get; }

    public AnimatorState? FindState(string name) => _statesByName.GetValueOrDefault(name);

    public override string ToString() => Name;
}
