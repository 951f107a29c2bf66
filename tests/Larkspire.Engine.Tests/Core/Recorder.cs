/*
 * Test component that makes callback order observable: tests hand several recorders the same list
 * and compare its contents with the expected sequence. The two hooks run after their moment's
 * entry is added, so whatever they build appears later in the journal.
 */
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Tests.Core;

/// <summary>Writes every moment it receives into a shared journal as "name:moment".</summary>
internal class Recorder : Component
{
    /// <summary>
    /// Defaults to a private list, so a recorder left unconfigured does not disturb a test's
    /// journal.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "r";

    /// <summary>
    /// Off by default, so physics steps do not appear in journals that are compared entry by entry.
    /// </summary>
    public bool RecordPhysics { get; set; }

    public Action<Recorder>? WhenCreated { get; set; }

    public Action<Recorder>? WhenUpdated { get; set; }

    protected override void OnCreated()
    {
        Journal.Add($"{Label}:created");
        WhenCreated?.Invoke(this);
    }

    protected override void OnEnabled() => Journal.Add($"{Label}:enabled");

    protected override void OnStarted() => Journal.Add($"{Label}:started");

    protected internal override void OnUpdate()
    {
        Journal.Add($"{Label}:update");
        WhenUpdated?.Invoke(this);
    }

    protected internal override void OnPhysicsStep()
    {
        if (RecordPhysics)
        {
            Journal.Add($"{Label}:physics");
        }
    }

    protected override void OnDisabled() => Journal.Add($"{Label}:disabled");

    protected override void OnDestroyed() => Journal.Add($"{Label}:destroyed");
}
