namespace Reef.Events;

/// <summary>A component that hears when the pointer pressed over the object is released (anywhere).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    /// <summary>Called by the event system when the pointer pressed over the object is released (anywhere).</summary>
    void OnPointerUp(PointerEventData eventData);
}
