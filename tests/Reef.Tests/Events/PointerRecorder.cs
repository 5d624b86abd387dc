/*
 * Appends what each pointer callback reports to a list handed in from outside. Several recorders
 * can share one list, and its order then shows which object heard what first.
 */
using Reef.Core;
using Reef.Events;

namespace Reef.Tests.Events;

// Notes every pointer event its object hears as "name event".
public sealed class PointerRecorder : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Null until a test assigns it; events that arrive before then are dropped, as each callback
    /// adds through a null-conditional call.
    /// </summary>
    public List<string>? Heard;

    public void OnPointerClick(PointerEventData eventData) => Heard?.Add(name + " click");

    public void OnPointerDown(PointerEventData eventData) => Heard?.Add(name + " down");

    public void OnPointerUp(PointerEventData eventData) => Heard?.Add(name + " up");

    public void OnPointerEnter(PointerEventData eventData) => Heard?.Add(name + " enter");

    public void OnPointerExit(PointerEventData eventData) => Heard?.Add(name + " exit");

    public void OnBeginDrag(PointerEventData eventData) => Heard?.Add(name + " begin drag");

    public void OnDrag(PointerEventData eventData) => Heard?.Add(name + " drag");

    public void OnEndDrag(PointerEventData eventData) => Heard?.Add(name + " end drag");
}
