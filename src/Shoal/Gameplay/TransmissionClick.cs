using Reef.Core;
using Reef.Events;

namespace Shoal;

/// <summary>
/// Lets a click on an overlay reach what lies beneath it as well: the overlay's own click list runs, then every
/// other object under the pointer gets the same click. A click that is being handed on is not handed on again,
/// so overlays carrying this component, or children whose nearest click handler is this component, cannot pass a
/// click around without end.
/// </summary>
public sealed class TransmissionClick : Behaviour, IPointerClickHandler
{
    // The component handing a click on right now; main thread only.
    private static TransmissionClick? forwarding;

    private readonly List<RaycastResult> hits = [];

    /// <summary>The click actions of this object, set in the scene.</summary>
    public ClickEvent? m_OnClick;

    /// <summary>Runs the click list, then delivers the click to every other object under the pointer.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (forwarding == this)
            return;
        m_OnClick?.Invoke();
        if (forwarding is not null || eventData is null || EventSystem.current is not { } events)
            return;

        forwarding = this;
        try
        {
            events.RaycastAll(eventData, hits);
            foreach (var hit in hits.ToArray())
            {
                if (hit.gameObject is not { } go || !Reef.Core.Object.IsAlive(go) || go == gameObject)
                    continue;
                ExecuteEvents.ExecuteHierarchy(go, eventData, ExecuteEvents.pointerClickHandler);
            }
        }
        finally
        {
            forwarding = null;
            hits.Clear();
        }
    }
}
