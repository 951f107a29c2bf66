/*
 * Turns page changes into showing or hiding the reading controls. A page turn goes through
 * onPageTurned to the panel input, whose event comes back to HandleControlDisplayToggle; that sets
 * the animator and, when showing, starts a countdown that asks the input to hide them again.
 * OnEnabled has to find the book scene before OnStarted subscribes to it.
 */
using System.Collections;
using Larkspire.Engine.Animation;
using Larkspire.Engine.Core;

namespace Larkspire.Reading;

/// <summary>
/// Decides when the reading controls show: on the first page and on the last spread they come up, on other
/// page turns they go; once shown they hide themselves after a few seconds, except on the last spread.
/// </summary>
public sealed class ReadingSceneAnimator : Component
{
    public const string KShowControls = "ShowControls";

    [SetByBuilder]
    public Animator? _Animator;

    [SetByBuilder]
    public ReadingSceneControlsPanelInput? _input;

    private BookScene? _bookScene;
    private bool _listening;

    public void onPageTurned(int pageNum)
    {
        if (_input is null)
        {
            return;
        }

        var visible = pageNum == 0 || (_bookScene?.IsPageLimitReached() ?? false);
        _input.SetControlsVisible(visible);
    }

    public void HandleControlDisplayToggle(bool displayControls)
    {
        // Drops a countdown still running: controls shown at 0 s and again at 3 s hide at 7 s, not
        // at 4 s.
        StopAllRoutines();
        _Animator?.SetBool(KShowControls, displayControls);
        if (displayControls)
        {
            StartRoutine(PullBarUp());
        }
    }

    protected override void OnEnabled() => _bookScene = World.Scenes.FindObjectOfType<BookScene>();

    protected override void OnStarted()
    {
        if (_input is null)
        {
            _input = World.Scenes.FindObjectOfType<ReadingSceneControlsPanelInput>();
            // Runs even if the search found no input; the countdown then has nothing to ask, so
            // the controls stay up.
            HandleControlDisplayToggle(true);
            if (_input is null)
            {
                Log.Error("No ReadingSceneControlsPanelInput available in the scene!");
                return;
            }
        }

        _input.changeControlsDisplaySetting += HandleControlDisplayToggle;
        if (_bookScene is not null)
        {
            _bookScene.bookPageChanged += onPageTurned;
        }

        _listening = true;
        // Must follow the subscription above, since the input's event is what brings the controls
        // up.
        onPageTurned(0);
    }

    protected override void OnDestroyed()
    {
        if (!_listening)
        {
            return;
        }

        if (_input is not null)
        {
            _input.changeControlsDisplaySetting -= HandleControlDisplayToggle;
        }

        if (_bookScene is not null)
        {
            _bookScene.bookPageChanged -= onPageTurned;
        }
    }

    private IEnumerator PullBarUp()
    {
        if (_bookScene?.IsPageLimitReached() ?? false)
        {
            yield break;
        }

        yield return new WaitForSeconds(ReadingTheme.KControlsAutoHideSeconds);
        // Goes through the input rather than the animator, so AreControlsVisible stays in step.
        _input?.SetControlsVisible(false);
    }
}
