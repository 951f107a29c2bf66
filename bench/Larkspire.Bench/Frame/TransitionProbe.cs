using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Frame;

namespace Larkspire.Bench.Frame;

/// <summary>
/// Looks at the engine in each frame's drawing phase, after the window's content is drawn, so what it sees is
/// what was on screen. While the overlay's cover is below full coverage exactly one of the two scenes of the
/// change must be showing: with none the window's bare background shows, with both the old scene shows beside
/// or under the new one.
/// </summary>
internal sealed class TransitionProbe : IWorldSystem
{
    private string? _old;
    private string? _new;
    private string? _overlay;

    public int DrawnFrames { get; private set; }

    public int CoveredFrames { get; private set; }

    /// <summary>Frames with neither scene showing and the cover not full.</summary>
    public int UncoveredGaps { get; private set; }

    /// <summary>Frames with both scenes showing and the cover not full.</summary>
    public int UncoveredOverlaps { get; private set; }

    public void Watch(string oldScene, string newScene, string overlay)
    {
        (_old, _new, _overlay) = (oldScene, newScene, overlay);
        DrawnFrames = CoveredFrames = UncoveredGaps = UncoveredOverlaps = 0;
    }

    public void Stop() => _overlay = null;

    public void Render(World world, IRenderer renderer)
    {
        if (_overlay is null)
        {
            return;
        }

        DrawnFrames++;
        if (IsFullyCovered(world, _overlay))
        {
            CoveredFrames++;
            return;
        }

        var oldShowing = IsShowing(world, _old!);
        var newShowing = IsShowing(world, _new!);
        if (oldShowing == newShowing)
        {
            if (oldShowing)
            {
                UncoveredOverlaps++;
            }
            else
            {
                UncoveredGaps++;
            }
        }
    }

    private static bool IsFullyCovered(World world, string overlay) =>
        Find<TransitionCover>(world, overlay) is { IsActiveAndEnabled: true, Coverage: >= 1f };

    private static bool IsShowing(World world, string scene) =>
        Find<Larkspire.Engine.UI.Canvas>(world, scene) is { IsActiveAndEnabled: true };

    private static T? Find<T>(World world, string scene) where T : Component =>
        world.Scenes.GetSceneByName(scene)?.RootObjects.Select(r => r.GetComponentInChildren<T>()).FirstOrDefault(c => c is not null);
}
