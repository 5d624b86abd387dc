using Reef.Core;
using Reef.Events;

namespace Reef.UI;

/// <summary>A clickable UI element: a pointer click on its object (or a child without a click handler) runs <see cref="onClick"/>.</summary>
public sealed class Button : Behaviour, IPointerClickHandler
{
    /// <summary>Whether clicks run the list.</summary>
    public bool interactable = true;

    /// <summary>The click actions.</summary>
    public ClickEvent onClick { get; } = new();

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || eventData is null || eventData.button != 0) return;
        onClick.Invoke();
    }
}
