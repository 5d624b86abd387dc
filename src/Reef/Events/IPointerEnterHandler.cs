namespace Reef.Events;

/// <summary>A component that hears when the pointer comes over the object or one of its children.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    /// <summary>Called by the event system when the pointer comes over the object or one of its children.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
