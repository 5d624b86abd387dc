namespace Reef.Events;

/// <summary>Finds the objects under a pointer for the event system.</summary>
public interface IPointerRaycaster
{
    /// <summary>Appends every object under the pointer of <paramref name="eventData"/> to <paramref name="results"/>.</summary>
    void Raycast(PointerEventData eventData, List<RaycastResult> results);
}
