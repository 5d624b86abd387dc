using Reef.Core;

namespace Shoal;

/// <summary>
/// The pointer event system: its raycasters, asked in the order they were added, and the delivery of a click to
/// the nearest click handler up an object's hierarchy. Stands in for the engine's event system until the engine's
/// UI has one; <see cref="current"/> is the one in use, null when none.
/// </summary>
public sealed class EventSystem
{
    private readonly List<IPointerRaycaster> raycasters = [];

    /// <summary>The event system in use; null when there is none.</summary>
    public static EventSystem? current { get; set; }

    /// <summary>Adds a raycaster; one added twice is asked once.</summary>
    public void AddRaycaster(IPointerRaycaster raycaster)
    {
        ArgumentNullException.ThrowIfNull(raycaster);
        if (!raycasters.Contains(raycaster))
            raycasters.Add(raycaster);
    }

    /// <summary>Removes a raycaster.</summary>
    public void RemoveRaycaster(IPointerRaycaster raycaster) => raycasters.Remove(raycaster);

    /// <summary>Every object under the pointer, raycaster by raycaster, into <paramref name="hits"/> (cleared first).</summary>
    public void RaycastAll(PointerEventData eventData, List<GameObject> hits)
    {
        hits.Clear();
        foreach (var raycaster in raycasters.ToArray())
            raycaster.Raycast(eventData, hits);
    }

    /// <summary>
    /// Hands the click to the nearest object from <paramref name="target"/> upward that has an enabled click
    /// handler; returns that object, or null when none handles clicks.
    /// </summary>
    public static GameObject? ExecuteClick(GameObject? target, PointerEventData eventData)
    {
        for (var t = target is not null && Reef.Core.Object.IsAlive(target) ? target.transform : null; t is not null; t = t.parent)
        {
            foreach (var component in t.gameObject.GetAllComponents())
            {
                if (component is not IPointerClickHandler handler || !Reef.Core.Object.IsAlive(component))
                    continue;
                if (component is Behaviour { isActiveAndEnabled: false })
                    continue;
                handler.OnPointerClick(eventData);
                return t.gameObject;
            }
        }
        return null;
    }

    internal static void ResetForTests() => current = null;
}
