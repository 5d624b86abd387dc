namespace Reef.Events;

/// <summary>A component that hears when the pointer leaves the object and its children.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    /// <summary>Called by the event system when the pointer leaves the object and its children.</summary>
    void OnPointerExit(PointerEventData eventData);
}
