/*
 * Pins which component callbacks fire, in what order and in which frame, by driving a World by
 * hand. Components append to a journal list shared within the test, and assertions compare the
 * whole list or a slice of it. Creation and enabling happen while objects are being built, whereas
 * starting, updating and destruction wait for RunFrame, so the tests alternate changes with
 * frames. xUnit constructs the class anew for each test, so world and journal start empty.
 */
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private const float KFrame = 1 / 60f;
    private readonly World _world = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Moments_run_in_order_and_start_comes_before_the_first_update()
    {
        var obj = new GameObject("a");
        obj.AddComponent<Recorder>(r => { r.Journal = _journal; r.Label = "a"; });
        Assert.Equal(["a:created", "a:enabled"], _journal);

        _world.RunFrame(KFrame);
        Assert.Equal(["a:created", "a:enabled", "a:started", "a:update"], _journal);

        // Destroy only marks the object: it stays alive, still gets its update in the next frame,
        // and is then disabled and destroyed before RunFrame returns.
        GameObject.Destroy(obj);
        Assert.True(obj.IsAlive);
        _world.RunFrame(KFrame);
        Assert.False(obj.IsAlive);
        Assert.Equal(["a:update", "a:disabled", "a:destroyed"], _journal[^3..]);
    }

    [Fact]
    public void An_object_made_inside_another_components_moment_is_created_at_once_and_started_before_its_own_first_update()
    {
        var parent = new GameObject("p");
        // The configuring callback runs before OnCreated, otherwise the journal, label and hooks
        // set here would miss the first moment.
        parent.AddComponent<Recorder>(r =>
        {
            r.Journal = _journal;
            r.Label = "p";
            r.WhenCreated = self => new GameObject("c", self.GameObject).AddComponent<Recorder>(c => { c.Journal = _journal; c.Label = "c"; });
            r.WhenUpdated = self =>
            {
                // The frame count is already 1 during the first RunFrame, so this creates exactly
                // one late object.
                if (self.World.Time.FrameCount == 1)
                {
                    new GameObject("late").AddComponent<Recorder>(l => { l.Journal = _journal; l.Label = "late"; });
                }
            };
        });

        // The child is built inside the parent's OnCreated, so it is both created and enabled
        // before the parent reaches its own enabling.
        Assert.Equal(["p:created", "c:created", "c:enabled", "p:enabled"], _journal);
        _world.RunFrame(KFrame);
        // The slice skips the 4 entries from building. The late object is created and enabled in
        // the middle of the update pass but is not started or updated in that frame.
        Assert.Equal(["p:started", "c:started", "p:update", "late:created", "late:enabled", "c:update"], _journal[4..]);
        _world.RunFrame(KFrame);
        // Frame one added 6 entries, so the second frame begins at index 10. The late object is
        // started before any update of that frame runs.
        Assert.Equal(["late:started", "p:update", "c:update", "late:update"], _journal[10..]);
    }

    [Fact]
    public void An_inactive_parent_hides_and_pauses_its_children_and_creation_waits_for_the_first_activation()
    {
        // Under an inactive parent even OnCreated is held back, so the journal stays empty after a
        // whole frame. Activating the parent then releases created, enabled, started and update in
        // the usual order.
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent);
        child.AddComponent<Recorder>(r => { r.Journal = _journal; r.Label = "c"; });
        _world.RunFrame(KFrame);
        Assert.Empty(_journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        _world.RunFrame(KFrame);
        Assert.Equal(["c:created", "c:enabled", "c:started", "c:update"], _journal);

        parent.SetActive(false);
        _world.RunFrame(KFrame);
        // The last entry being the disabling shows that no update followed it in the frame just
        // run.
        Assert.Equal("c:disabled", _journal[^1]);
    }

    [Fact]
    public void Destroying_a_component_alone_keeps_its_object()
    {
        var obj = new GameObject("a");
        var r = obj.AddComponent<Recorder>(r => r.Journal = _journal);
        // Removal is deferred to the frame, so the component can still be found right after this
        // call. It was never started, and the pending destruction prevents that, yet disabled and
        // destroyed still run to match the earlier enabling.
        Component.Destroy(r);
        Assert.Same(r, obj.GetComponent<Recorder>());
        _world.RunFrame(KFrame);
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.True(obj.IsAlive);
        Assert.DoesNotContain("r:started", _journal);
        Assert.Equal(["r:created", "r:enabled", "r:disabled", "r:destroyed"], _journal);
    }

    /// <summary>
    /// A step lasts 0.02 s and unused time carries over: 1/60 s is too short for one step, but six
    /// such frames make 0.1 s and 5 steps. A 0.05 s frame gives 2 steps. A 2 s frame would need 100
    /// but expects 8, so a long stall does not trigger a flood of catch-up steps.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f, 1, 0)]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.05f, 1, 2)]
    [InlineData(1 / 60f, 6, 5)]
    [InlineData(2f, 1, 8)]
    public void Physics_steps_run_fifty_a_second_as_many_per_frame_as_time_needs(float delta, int frames, int steps)
    {
        new GameObject("a").AddComponent<Recorder>(r => { r.Journal = _journal; r.RecordPhysics = true; });
        for (var i = 0; i < frames; i++)
        {
            _world.RunFrame(delta);
        }

        Assert.Equal(steps, _journal.Count(j => j == "r:physics"));
    }

    [Fact]
    public void A_template_builds_its_tree_under_the_parent_and_returns_its_main_component()
    {
        var template = new Template<Recorder>(parent =>
        {
            var root = new GameObject("card", parent);
            new GameObject("label", root);
            return root.AddComponent<Recorder>();
        });
        var holder = new GameObject("holder");
        var made = template.Instantiate(holder);
        Assert.Same(holder, made.GameObject.Parent);
        Assert.Equal("holder/card/label", made.GameObject.Children[0].Path);
    }

    /// <summary>
    /// DerivedUpdater overrides nothing itself, so its entry proves that an inherited override is
    /// found. The late object is made first but journals last, because late updates follow the
    /// updates.
    /// </summary>
    [Fact]
    public void Per_frame_moments_reach_the_types_that_override_them_also_when_inherited()
    {
        var journal = _journal;
        new GameObject("late").AddComponent<LateOnly>(c => c.Journal = journal);
        new GameObject("derived").AddComponent<DerivedUpdater>(c => c.Journal = journal);
        _world.RunFrame(0.02f);
        Assert.Equal(["derived:update", "late:late"], _journal);
    }

    [Fact]
    public void Whether_an_object_is_active_in_the_hierarchy_follows_every_change_above_it()
    {
        var root = new GameObject("root");
        var middle = new GameObject("middle", root);
        var leaf = new GameObject("leaf", middle);
        var other = new GameObject("other");
        // Each step changes state left by the ones before it, so their order matters. For example,
        // the leaf goes inactive with its new parent, stays inactive when moved back under the
        // disabled middle, and becomes active only when the middle is enabled. It is moved to the
        // top before the middle is destroyed, so it survives.
        var steps = new (string Step, Action Change)[]
        {
            ("root off", () => root.SetActive(false)),
            ("made under an inactive parent", () => _ = new GameObject("late", leaf)),
            ("root on", () => root.SetActive(true)),
            ("middle off", () => middle.SetActive(false)),
            ("leaf moved out", () => leaf.SetParent(other)),
            ("other off", () => other.SetActive(false)),
            ("leaf moved back", () => leaf.SetParent(middle)),
            ("middle on", () => middle.SetActive(true)),
            ("leaf to the top", () => leaf.SetParent(null)),
            ("middle destroyed", () => { GameObject.Destroy(middle); _world.RunFrame(KFrame); }),
        };
        foreach (var (step, change) in steps)
        {
            change();
            // The leaf's children are read afresh after every change, so the object added in the
            // second step is checked from then on.
            foreach (var obj in new[] { root, middle, leaf, other }.Concat(leaf.Children))
            {
                Assert.True(Expected(obj) == obj.ActiveInHierarchy, $"after {step}: {obj.Name}");
            }
        }

        // Recomputes the answer by walking up to the root each time, as an independent reference
        // for the engine's ActiveInHierarchy.
        static bool Expected(GameObject obj) => obj.ActiveSelf && obj.IsAlive && (obj.Parent is null || Expected(obj.Parent));
    }

    private class Updater : Component
    {
        public List<string> Journal { get; set; } = [];

        protected internal override void OnUpdate() => Journal.Add($"{GameObject.Name}:update");
    }

    private sealed class DerivedUpdater : Updater;

    private sealed class LateOnly : Component
    {
        public List<string> Journal { get; set; } = [];

        protected internal override void OnLateUpdate() => Journal.Add($"{GameObject.Name}:late");
    }
}
