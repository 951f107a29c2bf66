/*
 * Stands in for a real control in the routing tests: by implementing the pointer, drag, scroll and
 * selection interfaces it can receive any of these notices. Tests hand several probes the same
 * list, so the order of entries shows how one gesture was spread over the objects.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Tests.UI;

/// <summary>Writes every pointer and selection notice it receives to a shared journal as "name:notice".</summary>
internal sealed class Probe : Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// Starts as a private list; assign a shared one before the first input, or earlier notices are
    /// missing from it.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    /// <summary>
    /// Gets one number per click, in step with the ":click" entries, whose text does not carry the
    /// count.
    /// </summary>
    public List<int> ClickCounts { get; } = [];

    private string Name => GameObject.Name;

    public void OnPointerEnter(PointerEventData eventData) => Journal.Add($"{Name}:enter");

    public void OnPointerExit(PointerEventData eventData) => Journal.Add($"{Name}:exit");

    public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name}:down");

    public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Name}:up");

    public void OnPointerClick(PointerEventData eventData)
    {
        ClickCounts.Add(eventData.ClickCount);
        Journal.Add($"{Name}:click");
    }

    public void OnBeginDrag(PointerEventData eventData) => Journal.Add($"{Name}:begin-drag");

    public void OnDrag(PointerEventData eventData) => Journal.Add($"{Name}:drag");

    public void OnEndDrag(PointerEventData eventData) => Journal.Add($"{Name}:end-drag");

    /// <summary>
    /// The amount follows the notice, as in "B:scroll -2", so match these entries by their start.
    /// </summary>
    public void OnScroll(PointerEventData eventData) => Journal.Add($"{Name}:scroll {eventData.ScrollDelta}");

    public void OnSelect() => Journal.Add($"{Name}:select");

    public void OnDeselect() => Journal.Add($"{Name}:deselect");
}
