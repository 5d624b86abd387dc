namespace Reef.Events;

/// <summary>A component that hears when the pointer is pressed over the object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    /// <summary>Called by the event system when the pointer is pressed over the object.</summary>
    void OnPointerDown(PointerEventData eventData);
}
