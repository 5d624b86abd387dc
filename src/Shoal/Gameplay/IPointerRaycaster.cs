namespace Shoal;

/// <summary>Finds the objects under a pointer, nearest first, for the event system.</summary>
public interface IPointerRaycaster
{
    /// <summary>Appends every object under the pointer of <paramref name="eventData"/> to <paramref name="hits"/>.</summary>
    void Raycast(PointerEventData eventData, List<Reef.Core.GameObject> hits);
}
