namespace Reef.Events;

/// <summary>A component that hears when the pointer moves while the object is dragged.</summary>
public interface IDragHandler : IEventSystemHandler
{
    /// <summary>Called by the event system when the pointer moves while the object is dragged.</summary>
    void OnDrag(PointerEventData eventData);
}
