namespace Reef.Events;

/// <summary>A component that hears when the pointer is pressed and released over the same object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    /// <summary>Called by the event system when the pointer is pressed and released over the same object.</summary>
    void OnPointerClick(PointerEventData eventData);
}
