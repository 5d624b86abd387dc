namespace Shoal;

/// <summary>A component that handles pointer clicks on its object.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called when the pointer clicks the object.</summary>
    void OnPointerClick(PointerEventData eventData);
}
