namespace Reef.Events;

/// <summary>A component that hears when the pointer dragging the object is released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    /// <summary>Called by the event system when the pointer dragging the object is released.</summary>
    void OnEndDrag(PointerEventData eventData);
}
