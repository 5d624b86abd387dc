/*
 * Checks transform hierarchies: how world placement is derived from parents, how the tree is
 * queried and changed, who hears about a change, and how rect transforms lay themselves out. Most
 * tests build a small tree, change something high in it, and read the result lower down, which
 * shows whether derived values are refreshed.
 */
using Reef.Core;
using Reef.Mathematics;

namespace Reef.Tests.Core;

public sealed class TransformTests : EngineTest
{
    /// <summary>
    /// Compares by distance, below 0.0001, because rotations leave small rounding errors that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, "expected " + expected + " but got " + actual);

    [Fact]
    public void World_placement_follows_parents_and_caches_update()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = new Vector3(0, 0, 1);

        // +Z turned 90 degrees about Y is +X, scaled by 2.
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);
        // The child's own position maps to its local origin, and the zero-length right vector adds
        // nothing, so only the added (0, 0, 1) remains.
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.position + child.right * 0f) + new Vector3(0, 0, 1));
        Near(new Vector3(3, 4, 5), parent.InverseTransformPoint(parent.TransformPoint(new Vector3(3, 4, 5))));
        // Directions take the rotation but not the scale: the result has length 1, although the
        // parent scales by 2.
        Near(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.forward));
        Near(Vector3.forward, parent.InverseTransformDirection(new Vector3(1, 0, 0)));
        Near(new Vector3(2, 2, 2), child.lossyScale);

        // The child's world position has already been read, so a cached value would still say (12,
        // 0, 0). Moving the parent must invalidate it: (0, 5, 0) + (2, 0, 0) = (2, 5, 0).
        parent.position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.position);

        // Detaching while keeping the world placement moves the parent's share into the local
        // values, so the local scale becomes 2 and the turned forward axis stays.
        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(2, 5, 0), child.position);
        Near(new Vector3(2, 2, 2), child.localScale);
        Near(new Vector3(1, 0, 0), child.forward);
    }

    [Fact]
    public void Hierarchy_queries_and_refused_cycles()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        var d = new GameObject("d").transform;
        b.SetParent(a);
        c.SetParent(b);
        d.SetParent(a);

        Assert.Same(c, a.Find("b/c"));
        // Find follows a path from the direct children and does not search deeper, so the
        // grandchild needs "b/c".
        Assert.Null(a.Find("c"));
        Assert.Same(a, c.root);
        Assert.True(c.IsChildOf(a));
        Assert.Equal(1, d.GetSiblingIndex());
        d.SetSiblingIndex(0);
        Assert.Same(d, a.GetChild(0));

        // c sits below b, which sits below a, so this would close a loop. The call logs an error
        // and leaves the tree as it was instead of throwing.
        a.SetParent(c);
        Assert.Null(a.parent);
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("its own ancestor"));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.GetChild(5));
    }

    private sealed class Watcher : Behaviour
    {
        public int ParentChanges;
        public int ChildChanges;

        protected override void OnTransformParentChanged() => ParentChanges++;

        protected override void OnTransformChildrenChanged() => ChildChanges++;
    }

    [Fact]
    public void Parent_and_children_changes_are_announced()
    {
        var oldParent = new GameObject("old").AddComponent<Watcher>();
        var newParent = new GameObject("new").AddComponent<Watcher>();
        var mover = new GameObject("mover").AddComponent<Watcher>();
        var grandchild = new GameObject("g").AddComponent<Watcher>();
        grandchild.transform.SetParent(mover.transform);
        mover.transform.SetParent(oldParent.transform);
        mover.transform.SetParent(newParent.transform);

        // The mover is reparented twice and gains one child.
        Assert.Equal((2, 1), (mover.ParentChanges, mover.ChildChanges));
        // A parent change is also announced to descendants: one for the grandchild's own move plus
        // two for the mover's.
        Assert.Equal(3, grandchild.ParentChanges);
        // The old parent hears both the arrival and the departure of the mover; the new one hears
        // only the arrival.
        Assert.Equal(2, oldParent.ChildChanges);
        Assert.Equal(1, newParent.ChildChanges);
    }

    [Fact]
    public void Rect_transforms_place_themselves_in_the_parent_rect()
    {
        var canvas = new GameObject("canvas").AddComponent<RectTransform>();
        canvas.sizeDelta = new Vector2(800, 600);
        var panel = new GameObject("panel").AddComponent<RectTransform>();
        panel.SetParent(canvas, false);
        panel.anchorMin = Vector2.zero;
        panel.anchorMax = Vector2.one;
        panel.offsetMin = new Vector2(10, 20);
        panel.offsetMax = new Vector2(-30, -40);

        // Stretched anchors make the size the parent's minus the insets: 800 - 10 - 30 = 760 and
        // 600 - 20 - 40 = 540. The rect is relative to the centred pivot, hence the minimum of
        // (-380, -270).
        Assert.Equal(new Rect(-380, -270, 760, 540), panel.rect);
        // The canvas rect starts at (-400, -300), so the panel's lower left corner is (-390,
        // -280), and adding half its size puts the pivot at (-10, -10).
        Near(new Vector3(-10, -10, 0), panel.localPosition);

        var button = new GameObject("button").AddComponent<RectTransform>();
        button.SetParent(panel, false);
        button.anchorMin = button.anchorMax = new Vector2(1, 0);
        button.pivot = new Vector2(1, 0);
        button.anchoredPosition = new Vector2(-5, 5);
        // Only the width is set; the height keeps its default of 100.
        button.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 50);
        Assert.Equal(new Vector2(50, 100), button.sizeDelta);
        // The anchor is the panel's lower right corner, (380, -270) in panel space, and the
        // anchored offset (-5, 5) is added to it.
        Near(new Vector3(375, -265, 0), button.localPosition);

        canvas.sizeDelta = new Vector2(1000, 600);
        // The wider canvas stretches the panel to 960, so its right edge moves to 480 and the
        // button to 475 without being touched itself.
        Near(new Vector3(475, -265, 0), button.localPosition);
        var corners = new Vector3[4];
        button.GetWorldCorners(corners);
        // Corner 0 is the lower left. The button's pivot lies at (475 - 10, -265 - 10) = (465,
        // -275) in the world, and as it is on the right edge, the corner is 50 further left.
        Near(new Vector3(415, -275, 0), corners[0]);
    }
}
