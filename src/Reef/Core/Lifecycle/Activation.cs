namespace Reef.Core;

// Moves objects between active and inactive in the world, and destroys trees. State flags of a whole
// subtree change first, then the call-ins run, so a call-in always sees the final state of its tree.
internal static class Activation
{
    private static readonly Stack<List<GameObject>> Pool = new();

    public static void ActivateComponent(Component c)
    {
        if (!c.created)
        {
            c.created = true;
            c.RunCreate();
        }
        if (c.destroyed || c.owner is null || !c.owner.activeInWorld) return;
        c.OnOwnerActivated();
    }

    // Recomputes active-in-world for go's subtree and runs the steps for the objects that changed.
    public static void Refresh(GameObject go)
    {
        var parent = go.transformRef.parentRef;
        var parentActive = parent is null || parent.gameObject.activeInWorld;
        var changed = Pool.Count > 0 ? Pool.Pop() : new List<GameObject>();
        try
        {
            Collect(go, parentActive, changed);
            foreach (var g in changed)
            {
                if (g.destroyed) continue;
                var list = g.components;
                if (g.activeInWorld)
                {
                    for (var i = 0; i < list.Count && g.activeInWorld; i++) ActivateComponent(list[i]);
                }
                else
                {
                    for (var i = 0; i < list.Count && !g.activeInWorld; i++) list[i].OnOwnerDeactivated();
                }
            }
        }
        finally
        {
            changed.Clear();
            Pool.Push(changed);
        }
    }

    private static void Collect(GameObject go, bool parentActive, List<GameObject> changed)
    {
        var now = go.activeSelfValue && parentActive && !go.isTemplate && !go.destroyed && !go.dying;
        if (now == go.activeInWorld) return;
        go.activeInWorld = now;
        changed.Add(go);
        foreach (var child in go.transformRef.children) Collect(child.gameObject, now, changed);
    }

    // A template tree joins the world where it was placed: steps run for its active objects.
    public static void MakeLive(GameObject root)
    {
        ClearTemplate(root);
        Activation.Refresh(root);
    }

    private static void ClearTemplate(GameObject go)
    {
        go.isTemplate = false;
        foreach (var child in go.transformRef.children) ClearTemplate(child.gameObject);
    }

    // Destroys go and its descendants: first every disable step (children first), then every destroy step
    // (children first), then the tree leaves its parent or scene.
    public static void DestroyTree(GameObject go)
    {
        MarkDying(go);
        DisableTree(go);
        DestroySteps(go);
        var t = go.transformRef;
        var parent = t.parentRef;
        if (parent is not null)
        {
            parent.children.Remove(t);
            t.parentRef = null;
            if (!parent.gameObject.destroyed) parent.NotifyChildrenChanged();
        }
        else
        {
            SceneManager.RemoveRoot(go);
        }
    }

    private static void MarkDying(GameObject go)
    {
        go.dying = true;
        go.markedForDestroy = true;
        go.activeInWorld = false;
        foreach (var c in go.components) c.markedForDestroy = true;
        foreach (var child in go.transformRef.children) MarkDying(child.gameObject);
    }

    private static void DisableTree(GameObject go)
    {
        var children = go.transformRef.children;
        for (var i = 0; i < children.Count; i++) DisableTree(children[i].gameObject);
        var list = go.components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b) b.DeactivateForDestroy();
        }
    }

    private static void DestroySteps(GameObject go)
    {
        var children = go.transformRef.children;
        for (var i = 0; i < children.Count; i++) DestroySteps(children[i].gameObject);
        var list = go.components;
        // Components added during a destroy step join the list and are destroyed in the same loop.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            if (c.created && c is not Transform) c.RunDestroyStep();
        }
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.destroyed)
            {
                c.destroyed = true;
                c.markedForDestroy = false;
                c.RunRelease();
            }
        }
        go.destroyed = true;
        go.markedForDestroy = false;
        go.RunRelease();
    }
}
