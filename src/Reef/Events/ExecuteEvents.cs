using Reef.Core;

namespace Reef.Events;

/// <summary>Hands pointer events to the handler components of an object, or of the nearest object up its hierarchy that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls one handler with the event.</summary>
    public delegate void EventFunction<in T>(T handler, PointerEventData eventData);

    /// <summary>Calls <see cref="IPointerClickHandler.OnPointerClick"/>.</summary>
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = (h, e) => h.OnPointerClick(e);

    /// <summary>Calls <see cref="IPointerDownHandler.OnPointerDown"/>.</summary>
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = (h, e) => h.OnPointerDown(e);

    /// <summary>Calls <see cref="IPointerUpHandler.OnPointerUp"/>.</summary>
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = (h, e) => h.OnPointerUp(e);

    /// <summary>Calls <see cref="IPointerEnterHandler.OnPointerEnter"/>.</summary>
    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = (h, e) => h.OnPointerEnter(e);

    /// <summary>Calls <see cref="IPointerExitHandler.OnPointerExit"/>.</summary>
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = (h, e) => h.OnPointerExit(e);

    /// <summary>Calls <see cref="IBeginDragHandler.OnBeginDrag"/>.</summary>
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = (h, e) => h.OnBeginDrag(e);

    /// <summary>Calls <see cref="IDragHandler.OnDrag"/>.</summary>
    public static readonly EventFunction<IDragHandler> dragHandler = (h, e) => h.OnDrag(e);

    /// <summary>Calls <see cref="IEndDragHandler.OnEndDrag"/>.</summary>
    public static readonly EventFunction<IEndDragHandler> endDragHandler = (h, e) => h.OnEndDrag(e);

    /// <summary>
    /// Calls every live, enabled <typeparamref name="T"/> handler on <paramref name="target"/>; whether there was one.
    /// A failing handler is logged and the others still run.
    /// </summary>
    public static bool Execute<T>(GameObject? target, PointerEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        if (target is null || !Core.Object.IsAlive(target) || !target.activeInHierarchy) return false;
        var any = false;
        foreach (var component in target.GetAllComponents())
        {
            if (!IsLiveHandler<T>(component, out var handler)) continue;
            any = true;
            try
            {
                functor(handler, eventData);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        return any;
    }

    /// <summary>Hands the event to the nearest object from <paramref name="root"/> upward that handles it; returns that object, or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is null) return null;
        Execute(handler, eventData, functor);
        return handler;
    }

    /// <summary>The nearest object from <paramref name="root"/> upward with a live <typeparamref name="T"/> handler, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root is not null && Core.Object.IsAlive(root) ? root.transform : null; t is not null; t = t.parent)
        {
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        }
        return null;
    }

    /// <summary>Whether <paramref name="go"/> has a live <typeparamref name="T"/> handler.</summary>
    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go is null || !Core.Object.IsAlive(go) || !go.activeInHierarchy) return false;
        foreach (var component in go.GetAllComponents())
        {
            if (IsLiveHandler<T>(component, out _)) return true;
        }
        return false;
    }

    private static bool IsLiveHandler<T>(Component component, out T handler) where T : class
    {
        handler = null!;
        if (component is not T h || !Core.Object.IsAlive(component)) return false;
        if (component is Behaviour { isActiveAndEnabled: false }) return false;
        handler = h;
        return true;
    }
}
