using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Reef.UI;

/// <summary>
/// Base of UI elements drawn by their canvas, in hierarchy order (later siblings on top), inside the rectangle
/// of their rect transform.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Tint of the element.</summary>
    public Color color = Color.white;

    /// <summary>Whether pointer raycasts hit this element.</summary>
    public bool raycastTarget = true;

    /// <summary>The material drawn with; null uses the default UI material.</summary>
    public Material? material;

    /// <summary>The element's rect transform, or null when the object has a plain transform.</summary>
    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The canvas that draws this element (the nearest one up the hierarchy), or null.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Whether a pixel point of the canvas's target lies inside the element's rectangle (for raycasts).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? eventCamera)
    {
        var rt = rectTransform;
        if (rt is null) return false;
        Vector3 local;
        if (eventCamera is null)
        {
            local = rt.InverseTransformPoint(new Vector3(screenPoint.x, screenPoint.y, 0f));
        }
        else
        {
            var near = eventCamera.ScreenToWorldPoint(new Vector3(screenPoint.x, screenPoint.y, eventCamera.nearClipPlane));
            var far = eventCamera.ScreenToWorldPoint(new Vector3(screenPoint.x, screenPoint.y, eventCamera.farClipPlane));
            var a = rt.InverseTransformPoint(near);
            var b = rt.InverseTransformPoint(far);
            var dz = b.z - a.z;
            var t = Math.Abs(dz) < 1e-9f ? 0f : -a.z / dz;
            local = a + (b - a) * t;
        }
        return rt.rect.Contains(new Vector2(local.x, local.y));
    }

    /// <summary>Emits the element's quads in world (canvas) space.</summary>
    internal abstract void Draw(GLDevice device, float canvasScale);

    /// <summary>Queues a quad given by a local rectangle of this element and its texture coordinates.</summary>
    internal void EmitLocalQuad(GLDevice device, Assets.Texture? texture, in Matrix4x4 m, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Color32 c)
    {
        device.DrawQuad(texture, material,
            new QuadVertex(m.MultiplyPoint3x4(new Vector3(x0, y0, 0f)), u0, v0, c),
            new QuadVertex(m.MultiplyPoint3x4(new Vector3(x1, y0, 0f)), u1, v0, c),
            new QuadVertex(m.MultiplyPoint3x4(new Vector3(x1, y1, 0f)), u1, v1, c),
            new QuadVertex(m.MultiplyPoint3x4(new Vector3(x0, y1, 0f)), u0, v1, c));
    }
}
