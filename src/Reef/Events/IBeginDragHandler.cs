namespace Reef.Events;

/// <summary>A component that hears when the pointer pressed over the object has moved past the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    /// <summary>Called by the event system when the pointer pressed over the object has moved past the drag threshold.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
