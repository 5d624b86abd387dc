using Reef.Mathematics;

namespace Reef.Core;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent, and the tree of objects. The world
/// matrix is cached: a change marks the transform and its descendants dirty (a dirty transform always has only
/// dirty descendants), and the matrix is rebuilt on the next read.
/// </summary>
public class Transform : Component
{
    internal Transform? parentRef;
    internal readonly List<Transform> children = [];

    private protected Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.identity;
    private Vector3 localScaleValue = Vector3.one;

    private bool worldDirty = true;
    private bool inverseDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.identity;
    private Matrix4x4 worldToLocal = Matrix4x4.identity;
    private Quaternion worldRotation = Quaternion.identity;

    internal Transform()
    {
    }

    /// <summary>Set whenever the transform changes; the engine never clears it, readers do.</summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 localPosition
    {
        get => GetLocalPosition();
        set
        {
            SetLocalPosition(value);
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = value;
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent as Euler angles in degrees.</summary>
    public Vector3 localEulerAngles
    {
        get => localRotationValue.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get
        {
            EnsureWorld();
            return new Vector3(localToWorld.m03, localToWorld.m13, localToWorld.m23);
        }
        set => localPosition = parentRef is null ? value : parentRef.worldToLocalMatrix.MultiplyPoint3x4(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        get
        {
            EnsureWorld();
            return worldRotation;
        }
        set => localRotation = parentRef is null ? value : Quaternion.Inverse(parentRef.rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale, as the product of the local scales (exact only without rotated, non-uniform parents).</summary>
    public Vector3 lossyScale => parentRef is null ? localScaleValue : Vector3.Scale(parentRef.lossyScale, localScaleValue);

    /// <summary>Local-to-world matrix.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return localToWorld;
        }
    }

    /// <summary>World-to-local matrix.</summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (inverseDirty)
            {
                worldToLocal = localToWorld.inverse;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    /// <summary>The blue axis (+Z) in world space.</summary>
    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    /// <summary>The green axis (+Y) in world space.</summary>
    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    /// <summary>The red axis (+X) in world space.</summary>
    public Vector3 right
    {
        get => rotation * Vector3.right;
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    /// <summary>The parent, or null for a root; setting it keeps the world placement.</summary>
    public Transform? parent
    {
        get => parentRef;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (this transform for a root).</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentRef is not null) t = t.parentRef;
            return t;
        }
    }

    /// <summary>The number of children.</summary>
    public int childCount => children.Count;

    /// <summary>The child at <paramref name="index"/>.</summary>
    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), "Child index " + index + " is out of range for '" + name + "' with " + children.Count + " children.");
        return children[index];
    }

    /// <summary>Sets the parent; with <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentRef || destroyed) return;
        if (newParent is not null && (newParent == this || newParent.IsChildOf(this)))
        {
            Debug.LogError("Cannot make '" + newParent.name + "' the parent of '" + name + "': it would be its own ancestor.");
            return;
        }
        if (newParent is not null && newParent.destroyed) return;
        var go = owner!;
        if (go.dying)
        {
            // Its tree is running its disable and destroy steps, which walk the children as they stand.
            Debug.LogError("Cannot move '" + go.name + "' to another parent: it is being destroyed with its tree.");
            return;
        }
        var worldPos = Vector3.zero;
        var worldRot = Quaternion.identity;
        var worldScale = Vector3.one;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        var oldParent = parentRef;
        SceneData? scene = null;
        if (oldParent is null)
        {
            scene = go.sceneData;
            SceneManager.RemoveRoot(go);
        }
        else
        {
            oldParent.children.Remove(this);
        }

        parentRef = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            SetTemplate(go, newParent.gameObject.isTemplate);
        }
        else if ((scene ?? (oldParent is null ? null : SceneManager.SceneOf(oldParent))) is { } target)
        {
            SceneManager.AddRoot(target, go);
        }

        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.one;
            localScaleValue = new Vector3(SafeDivide(worldScale.x, ps.x), SafeDivide(worldScale.y, ps.y), SafeDivide(worldScale.z, ps.z));
            MarkDirty();
            rotation = worldRot;
            position = worldPos;
        }
        OnParentReplaced();
        MarkDirty();

        Activation.Refresh(go);
        NotifyParentChangedTree(this);
        if (oldParent is not null && !oldParent.destroyed) oldParent.NotifyChildrenChanged();
        if (newParent is not null) newParent.NotifyChildrenChanged();
    }

    /// <summary>Whether this transform is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsChildOf(Transform? ancestor)
    {
        if (ancestor is null) return false;
        for (var t = this; t is not null; t = t.parentRef)
        {
            if (t == ancestor) return true;
        }
        return false;
    }

    /// <summary>Finds a descendant by a relative path of child names ("a/b/c"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        return FindPath(this, path.Split('/', StringSplitOptions.RemoveEmptyEntries), 0, activeOnly: false);
    }

    /// <summary>The index of this transform among its siblings (or among the roots of its scene).</summary>
    public int GetSiblingIndex()
    {
        if (parentRef is not null) return parentRef.children.IndexOf(this);
        var scene = owner?.sceneData;
        return scene is null ? 0 : scene.roots.IndexOf(owner!);
    }

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (parentRef is not null)
        {
            var list = parentRef.children;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            parentRef.NotifyChildrenChanged();
        }
        else if (owner?.sceneData is { } scene)
        {
            scene.roots.Remove(owner);
            scene.roots.Insert(Math.Clamp(index, 0, scene.roots.Count), owner);
        }
    }

    /// <summary>Moves this transform first among its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this transform last among its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Unparents every child, keeping their world placement.</summary>
    public void DetachChildren()
    {
        while (children.Count > 0) children[^1].SetParent(null, true);
    }

    /// <summary>A point from local to world space.</summary>
    public Vector3 TransformPoint(Vector3 point) => localToWorldMatrix.MultiplyPoint3x4(point);

    /// <summary>A point from local to world space.</summary>
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));

    /// <summary>A direction from local to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;

    /// <summary>A vector from local to world space (rotation and scale).</summary>
    public Vector3 TransformVector(Vector3 vector) => localToWorldMatrix.MultiplyVector(vector);

    /// <summary>A point from world to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => worldToLocalMatrix.MultiplyPoint3x4(point);

    /// <summary>A point from world to local space.</summary>
    public Vector3 InverseTransformPoint(float x, float y, float z) => InverseTransformPoint(new Vector3(x, y, z));

    /// <summary>A direction from world to local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(rotation) * direction;

    /// <summary>A vector from world to local space (rotation and scale).</summary>
    public Vector3 InverseTransformVector(Vector3 vector) => worldToLocalMatrix.MultiplyVector(vector);

    /// <summary>Moves by <paramref name="translation"/>, in this transform's axes or the world's.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Moves by (x, y, z), in this transform's axes or the world's.</summary>
    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Moves by <paramref name="translation"/> expressed in the axes of <paramref name="relativeTo"/> (world axes when null).</summary>
    public void Translate(Vector3 translation, Transform? relativeTo) =>
        position += relativeTo is null ? translation : relativeTo.TransformDirection(translation);

    /// <summary>Rotates by Euler angles in degrees (Z, then X, then Y), about this transform's axes or the world's.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = localRotationValue * q;
        else rotation = q * rotation;
    }

    /// <summary>Rotates by Euler angles in degrees.</summary>
    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self) =>
        Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    /// <summary>Rotates by <paramref name="angle"/> degrees about <paramref name="axis"/>.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) localRotation = localRotationValue * q;
        else rotation = q * rotation;
    }

    /// <summary>Rotates about the world axis through <paramref name="point"/>, moving the position too.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    /// <summary>Turns so that the forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);

    /// <summary>Turns so that the forward axis points at <paramref name="target"/>, with the up axis towards <paramref name="worldUp"/>.</summary>
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    /// <summary>Turns so that the forward axis points at <paramref name="worldPosition"/>.</summary>
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    /// <summary>Turns so that the forward axis points at <paramref name="worldPosition"/>, with the up axis towards <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - position;
        if (direction.sqrMagnitude < 1e-12f) return;
        rotation = Quaternion.LookRotation(direction, worldUp);
    }

    /// <summary>Sets the local position and rotation in one go.</summary>
    public void SetLocalPositionAndRotation(Vector3 newPosition, Quaternion newRotation)
    {
        SetLocalPosition(newPosition);
        localRotationValue = newRotation;
        MarkDirty();
    }

    /// <summary>Sets the world position and rotation in one go.</summary>
    public void SetPositionAndRotation(Vector3 newPosition, Quaternion newRotation)
    {
        rotation = newRotation;
        position = newPosition;
    }

    private protected virtual Vector3 GetLocalPosition() => localPositionValue;

    private protected virtual void SetLocalPosition(Vector3 value) => localPositionValue = value;

    // A rect transform's placement depends on its parent's rect.
    private protected virtual void OnParentReplaced()
    {
    }

    private protected void MarkDirty()
    {
        hasChanged = true;
        if (worldDirty) return;
        worldDirty = true;
        inverseDirty = true;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.TRS(GetLocalPosition(), localRotationValue, localScaleValue);
        if (parentRef is null)
        {
            localToWorld = local;
            worldRotation = localRotationValue;
        }
        else
        {
            parentRef.EnsureWorld();
            localToWorld = parentRef.localToWorld * local;
            worldRotation = parentRef.worldRotation * localRotationValue;
        }
        worldDirty = false;
        inverseDirty = true;
    }

    internal Transform? FindActiveChild(string childName)
    {
        foreach (var c in children)
        {
            if (c.owner is { activeInWorld: true } g && g.name == childName) return c;
        }
        return null;
    }

    internal override void NotifyChildrenChanged()
    {
        var list = owner?.components;
        if (list is null) return;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b) b.NotifyChildrenChanged();
        }
    }

    // Moves this transform's state, parent link and children to a replacement (a plain transform becoming a rect transform).
    internal void HandOver(Transform replacement)
    {
        replacement.owner = owner;
        replacement.created = true;
        replacement.parentRef = parentRef;
        if (parentRef is not null) parentRef.children[parentRef.children.IndexOf(this)] = replacement;
        replacement.SetLocalPosition(GetLocalPosition());
        replacement.localRotationValue = localRotationValue;
        replacement.localScaleValue = localScaleValue;
        foreach (var child in children)
        {
            child.parentRef = replacement;
            replacement.children.Add(child);
        }
        children.Clear();
        parentRef = null;
        destroyed = true;
        replacement.MarkDirtyAll();
    }

    internal void MarkDirtyAll()
    {
        worldDirty = false;
        MarkDirty();
    }

    // Copies the local placement from another transform of the same kind (copies of trees).
    internal virtual void CopyPlacementFrom(Transform source)
    {
        localPositionValue = source.localPositionValue;
        localRotationValue = source.localRotationValue;
        localScaleValue = source.localScaleValue;
        MarkDirtyAll();
    }

    internal void SetLocalRaw(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        SetLocalPosition(position);
        localRotationValue = rotation;
        localScaleValue = scale;
        MarkDirtyAll();
    }

    private static void SetTemplate(GameObject go, bool template)
    {
        if (go.isTemplate == template) return;
        go.isTemplate = template;
        foreach (var child in go.transformRef.children) SetTemplate(child.gameObject, template);
    }

    private static void NotifyParentChangedTree(Transform t)
    {
        var list = t.owner!.components;
        for (var i = 0; i < list.Count; i++) list[i].NotifyParentChanged();
        for (var i = 0; i < t.children.Count; i++) NotifyParentChangedTree(t.children[i]);
    }

    private static Transform? FindPath(Transform t, string[] parts, int index, bool activeOnly)
    {
        if (index == parts.Length) return t;
        foreach (var c in t.children)
        {
            if (c.owner?.name != parts[index]) continue;
            if (activeOnly && c.owner is { activeInWorld: false }) continue;
            var found = FindPath(c, parts, index + 1, activeOnly);
            if (found is not null) return found;
        }
        return null;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
