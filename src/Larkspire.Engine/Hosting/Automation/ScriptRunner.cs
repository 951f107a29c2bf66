using System.Collections;

namespace Larkspire.Engine.Hosting.Automation;

/// <summary>
/// Runs a script's steps in order, advanced by the frame loop before each frame. Steps that need no frame
/// (expectations, dumps) run back to back before the same frame.
/// </summary>
public sealed class ScriptRunner(AutomationSteps automation, IReadOnlyList<ScriptStep> steps)
{
    private int _next;
    private IEnumerator? _current;
    private ScriptStep? _currentStep;

    /// <summary>Null while steps remain; then whether they all passed.</summary>
    public ScriptResult? Result { get; private set; }

    public bool IsFinished => Result is not null;

    public ScriptStep? CurrentStep => _currentStep;

    /// <summary>Moves the script on until a step needs a frame to pass, or the script ends.</summary>
    public void Advance()
    {
        while (Result is null)
        {
            if (_current is null)
            {
                if (_next >= steps.Count)
                {
                    Result = ScriptResult.Success;
                    return;
                }

                _currentStep = steps[_next++];
            }

            try
            {
                _current ??= _currentStep!.Run(automation);
                if (_current.MoveNext())
                {
                    return;
                }
            }
            catch (AutomationFailure e)
            {
                Fail(e.Message);
                return;
            }
            catch (Exception e)
            {
                Fail($"{e.GetType().Name}: {e.Message}");
                return;
            }

            _current = null;
            if (automation.Host.QuitRequested)
            {
                Result = ScriptResult.Success;
            }
        }
    }

    /// <summary>Ends the script before it starts, for a script that cannot be read.</summary>
    public void FailWith(ScriptResult result)
    {
        Result = result;
        _current = null;
    }

    /// <summary>Ends the script with the current step failed, for example when the window closed under it.</summary>
    public void Fail(string message)
    {
        var step = _currentStep ?? (steps.Count > 0 ? steps[Math.Min(_next, steps.Count - 1)] : null);
        Result = step is null ? ScriptResult.Failure(0, "", message) : ScriptResult.Failure(step.LineNumber, step.Text, message);
        _current = null;
    }
}
