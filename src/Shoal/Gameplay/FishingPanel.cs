using System.Collections;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Reef.Physics;

namespace Shoal;

/// <summary>
/// One fish curve while it is authored or previewed: a small sphere per way point under the panel's object, each
/// with a <see cref="FishingNode"/>, the control points taken from the spheres' local positions, the curve sampled
/// per segment for drawing, and the durations derived from the way points. The curve's travel time is spread over
/// its segments in proportion to their drawing samples, which lie about evenly along the curve, so the durations
/// follow the arc length that the path tween moves by. Derived data changes only at <see cref="RefreshNodes"/> and
/// <see cref="GetDrawingPoints"/>: moving a sphere alone changes nothing. Main thread only.
/// </summary>
public sealed class FishingPanel : Behaviour
{
    private const float SphereSize = 0.3f;

    /// <summary>Samples per segment asked of the sampler.</summary>
    public int _segmentNum = 50;

    /// <summary>The sampler used for drawing.</summary>
    public CatmullRom catmullRow = new();

    /// <summary>The way points in child order, as last refreshed.</summary>
    public List<FishingNode> Nodes = [];

    /// <summary>The spheres' local positions in <see cref="Nodes"/> order; null until the nodes are refreshed.</summary>
    public Vector3[]? controlPoints;

    /// <summary>The curve's id.</summary>
    public uint ID;

    /// <summary>The curve's description.</summary>
    public string Desc = "";

    /// <summary>The curve's total duration as last refreshed (<see cref="TotalDuration"/>).</summary>
    public float Duration;

    /// <summary>Whether the curve is three-dimensional.</summary>
    public bool Is3D;

    /// <summary>The last sampling result; cleared on every refresh.</summary>
    public List<List<Vector3>>? drawingCache;

    /// <summary>Every way point's duration and positive stay but the last way point's; 0 with fewer than two.</summary>
    public float TotalDuration
    {
        get
        {
            var total = 0f;
            for (var i = 0; i < Nodes.Count - 1; i++)
            {
                var data = Nodes[i].Data;
                total += data.Duration;
                if (data.StaySec > 0f)
                    total += data.StaySec;
            }
            return total;
        }
    }

    /// <summary>The sum of the durations of every way point but the last; 0 with fewer than two.</summary>
    public float TotalCatmDuration
    {
        get
        {
            var total = 0f;
            for (var i = 0; i < Nodes.Count - 1; i++)
                total += Nodes[i].Data.Duration;
            return total;
        }
    }

    /// <summary>The game time of the curve: durations and positive stays over their way points' speed factors.</summary>
    public float RealDuration
    {
        get
        {
            var total = 0f;
            for (var i = 0; i < Nodes.Count - 1; i++)
            {
                var data = Nodes[i].Data;
                total += data.Duration / data.Velocity;
                if (data.StaySec > 0f)
                    total += data.StaySec / data.Velocity;
            }
            return total;
        }
    }

    /// <summary>A sphere for <paramref name="wayData"/> at its position under the panel, with no part in physics.</summary>
    public FishingNode CreateSphere(FishingData wayData)
    {
        var sphere = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        sphere.transform.position = wayData.WayPoint.ToVector3();
        sphere.transform.localScale = new Vector3(SphereSize, SphereSize, SphereSize);
        sphere.transform.SetParent(transform, false);
        if (sphere.GetComponent<Renderer>() is { } renderer)
            renderer.sharedMaterial = null;
        if (sphere.GetComponent<SphereCollider>() is { } collider)
            DestroyImmediate(collider);
        var node = sphere.AddComponent<FishingNode>();
        node.Data = wayData;
        return node;
    }

    /// <summary>Adds a sphere for <paramref name="wayData"/>; with <paramref name="refreashNodes"/> the nodes are refreshed next frame.</summary>
    public void AddWayPoint(FishingData wayData, bool refreashNodes)
    {
        CreateSphere(wayData);
        if (refreashNodes)
            StartDelayedRefresh();
    }

    /// <summary>Takes <paramref name="node"/> out of <see cref="Nodes"/>; its sphere is left to the caller.</summary>
    public void RemoveWayPoint(FishingNode node)
    {
        if (!Nodes.Remove(node))
            return;
        if (gameObject.activeInHierarchy)
            StartDelayedRefresh();
    }

    /// <summary>A new sampler, no spheres, no nodes, no control points, id 0 and no description.</summary>
    public void ResetConfig()
    {
        catmullRow = new CatmullRom();
        while (transform.childCount > 0)
            DestroyImmediate(transform.GetChild(0).gameObject);
        Nodes.Clear();
        controlPoints = null;
        ID = 0;
        Desc = "";
    }

    /// <summary>Rebuilds the panel for <paramref name="datas"/>: a sphere per way point, the nodes refreshed next frame, its id and description.</summary>
    public void Reload(FishingDatas datas)
    {
        ArgumentNullException.ThrowIfNull(datas);
        gameObject.SetActive(false);
        ResetConfig();
        foreach (var data in datas.Datas)
            CreateSphere(data);
        gameObject.SetActive(true);
        StartDelayedRefresh();
        ID = datas.ID;
        Desc = datas.Desc;
    }

    /// <summary>Collects the nodes again and derives the control points, the duration and the segment durations.</summary>
    public void RefreshNodes()
    {
        Nodes = [.. GetComponentsInChildren<FishingNode>(true)];
        if (Nodes.Count == 0)
        {
            controlPoints = null;
        }
        else
        {
            controlPoints = new Vector3[Nodes.Count];
            for (var i = 0; i < Nodes.Count; i++)
                controlPoints[i] = Nodes[i].transform.localPosition;
            Duration = TotalDuration;
            EquiDistribution();
        }
        drawingCache = null;
    }

    /// <summary>The curve sampled per segment, or null with two control points or fewer or when the nodes and the samples disagree.</summary>
    public List<List<Vector3>>? GetDrawingPoints()
    {
        if (drawingCache is not null)
            return drawingCache;
        if (controlPoints is null)
        {
            RefreshNodes();
            if (controlPoints is null)
                return null;
        }
        if (controlPoints.Length <= 2)
            return null;
        drawingCache = catmullRow.SplitWayPoints(controlPoints, _segmentNum);
        if (Nodes.Count != drawingCache.Count + 1)
            return null;
        for (var i = 0; i < drawingCache.Count; i++)
            Nodes[i].CatmullNode = drawingCache[i];
        Nodes[^1].CatmullNode = [];
        return drawingCache;
    }

    // Spreads the travel time (the duration without the stays) over the segments by their drawing sample counts.
    private void EquiDistribution()
    {
        var count = 0;
        var travel = Duration;
        for (var i = 0; i < Nodes.Count - 1; i++)
        {
            count += Nodes[i].CatmullNode.Count;
            travel -= Nodes[i].Data.StaySec;
        }
        if (count == 0 || travel == 0f)
            return;
        for (var i = 0; i < Nodes.Count - 1; i++)
            Nodes[i].Data.Duration = travel / count * Nodes[i].CatmullNode.Count;
    }

    private void StartDelayedRefresh() => StartCoroutine(DelayedRefresh());

    // Waits a frame so that spheres destroyed this frame are gone before the nodes are collected again.
    private IEnumerator DelayedRefresh()
    {
        yield return null;
        RefreshNodes();
    }
}
