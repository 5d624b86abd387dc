using Reef.Mathematics;

namespace Reef.Core;

/// <summary>
/// A transform placed by anchors within its parent's rectangle. The anchored position is the stored truth: the
/// local x and y follow from it and from the parent's rect, so a parent that resizes moves its children. A rect
/// transform whose parent is not one (a root canvas) measures against an empty rect at the origin, so its rect
/// is its size delta; UI code sets that to the screen size.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 sizeDeltaValue = new(100f, 100f);
    private Vector2 anchoredPositionValue;

    internal RectTransform()
    {
    }

    /// <summary>The lower-left anchor, in fractions of the parent's rect.</summary>
    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set
        {
            anchorMinValue = value;
            MarkDirty();
        }
    }

    /// <summary>The upper-right anchor, in fractions of the parent's rect.</summary>
    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set
        {
            anchorMaxValue = value;
            MarkDirty();
        }
    }

    /// <summary>The point the rect turns and scales about, in fractions of its own rect.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set
        {
            pivotValue = value;
            MarkDirty();
        }
    }

    /// <summary>The size beyond the distance between the anchors.</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set
        {
            sizeDeltaValue = value;
            MarkDirty();
        }
    }

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vector2 anchoredPosition
    {
        get => anchoredPositionValue;
        set
        {
            anchoredPositionValue = value;
            MarkDirty();
        }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPositionValue.x, anchoredPositionValue.y, localPositionValue.z);
        set
        {
            anchoredPositionValue = new Vector2(value.x, value.y);
            localPositionValue.z = value.z;
            MarkDirty();
        }
    }

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivotValue.x * size.x, -pivotValue.y * size.y, size.x, size.y);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - Vector2.Scale(sizeDeltaValue, pivotValue);
        set
        {
            var offset = value - offsetMin;
            sizeDeltaValue -= offset;
            anchoredPositionValue += Vector2.Scale(offset, Vector2.one - pivotValue);
            MarkDirty();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + Vector2.Scale(sizeDeltaValue, Vector2.one - pivotValue);
        set
        {
            var offset = value - offsetMax;
            sizeDeltaValue += offset;
            anchoredPositionValue += Vector2.Scale(offset, pivotValue);
            MarkDirty();
        }
    }

    /// <summary>Makes the rect <paramref name="size"/> wide or high with the anchors as they are.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect.size;
        var d = sizeDeltaValue;
        if (axis == RectAxis.Horizontal) d.x = size - parentSize.x * (anchorMaxValue.x - anchorMinValue.x);
        else d.y = size - parentSize.y * (anchorMaxValue.y - anchorMinValue.y);
        sizeDelta = d;
    }

    /// <summary>Writes the four corners in local space (lower-left, upper-left, upper-right, lower-right).</summary>
    public void GetLocalCorners(Vector3[] fourCorners)
    {
        ArgumentNullException.ThrowIfNull(fourCorners);
        if (fourCorners.Length < 4)
        {
            Debug.LogError("GetLocalCorners needs an array of four.");
            return;
        }
        var r = rect;
        fourCorners[0] = new Vector3(r.xMin, r.yMin, 0f);
        fourCorners[1] = new Vector3(r.xMin, r.yMax, 0f);
        fourCorners[2] = new Vector3(r.xMax, r.yMax, 0f);
        fourCorners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Writes the four corners in world space (lower-left, upper-left, upper-right, lower-right).</summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        GetLocalCorners(fourCorners);
        if (fourCorners.Length < 4) return;
        var m = localToWorldMatrix;
        for (var i = 0; i < 4; i++) fourCorners[i] = m.MultiplyPoint3x4(fourCorners[i]);
    }

    private Vector2 Size => Vector2.Scale(ParentRect.size, anchorMaxValue - anchorMinValue) + sizeDeltaValue;

    private Rect ParentRect => parentRef is RectTransform p ? p.rect : default;

    // The point in the parent's local space that the anchored position is measured from.
    private Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            var anchor = anchorMinValue + Vector2.Scale(anchorMaxValue - anchorMinValue, pivotValue);
            return pr.min + Vector2.Scale(pr.size, anchor);
        }
    }

    private protected override Vector3 GetLocalPosition()
    {
        var p = AnchorReference + anchoredPositionValue;
        return new Vector3(p.x, p.y, localPositionValue.z);
    }

    private protected override void SetLocalPosition(Vector3 value)
    {
        anchoredPositionValue = new Vector2(value.x, value.y) - AnchorReference;
        localPositionValue = value;
    }

    internal override void CopyPlacementFrom(Transform source)
    {
        base.CopyPlacementFrom(source);
        if (source is not RectTransform r) return;
        anchorMinValue = r.anchorMinValue;
        anchorMaxValue = r.anchorMaxValue;
        pivotValue = r.pivotValue;
        sizeDeltaValue = r.sizeDeltaValue;
        anchoredPositionValue = r.anchoredPositionValue;
        MarkDirtyAll();
    }

    internal void SetRectRaw(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        anchorMinValue = anchorMin;
        anchorMaxValue = anchorMax;
        pivotValue = pivot;
        sizeDeltaValue = sizeDelta;
        anchoredPositionValue = anchoredPosition;
        MarkDirtyAll();
    }
}
