using Reef.Core;

namespace Reef.Graphics;

/// <summary>
/// Knows the enabled volumes and the component types, and blends a stack for a camera: every component back to its
/// defaults, then each applying volume in ascending priority blended over it by weight × influence.
/// </summary>
public sealed class VolumeManager
{
    static VolumeManager() => StaticState.Register(typeof(VolumeManager), Reset);

    private readonly List<Volume> volumes = [];
    private readonly List<Volume> sorted = [];
    private readonly Dictionary<Type, VolumeComponent> defaults = [];

    /// <summary>The one manager.</summary>
    public static VolumeManager instance { get; private set; } = new();

    /// <summary>The stack the pipeline last blended (the camera being rendered); features read their components here.</summary>
    public VolumeStack stack { get; set; } = new();

    /// <summary>The component types known so far.</summary>
    public IEnumerable<Type> baseComponentTypes => defaults.Keys;

    /// <summary>The enabled volumes.</summary>
    public IReadOnlyList<Volume> Volumes => volumes;

    /// <summary>A new stack with every known component at its defaults.</summary>
    public VolumeStack CreateStack()
    {
        var s = new VolumeStack();
        foreach (var type in defaults.Keys) s.GetComponent(type);
        return s;
    }

    /// <summary>Makes a component type known (profiles and stacks do this themselves).</summary>
    public void Register(Type type)
    {
        if (!typeof(VolumeComponent).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException(type + " is not a volume component", nameof(type));
        if (!defaults.ContainsKey(type)) defaults[type] = (VolumeComponent)Activator.CreateInstance(type)!;
    }

    /// <summary>Blends <paramref name="target"/> for a camera at <paramref name="trigger"/>, from the volumes on the layers of <paramref name="layerMask"/>.</summary>
    public void Update(VolumeStack target, Transform? trigger, int layerMask = -1)
    {
        foreach (var (type, component) in target.Components)
        {
            if (defaults.TryGetValue(type, out var d)) component.ResetTo(d);
        }
        sorted.Clear();
        foreach (var v in volumes)
        {
            if (v.isActiveAndEnabled && (layerMask & (1 << v.gameObject.layer)) != 0) sorted.Add(v);
        }
        // Stable by priority: equal priorities keep the order they were enabled in.
        for (var i = 1; i < sorted.Count; i++)
        {
            var v = sorted[i];
            var j = i - 1;
            while (j >= 0 && sorted[j].priority > v.priority)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = v;
        }
        var point = trigger?.position ?? Mathematics.Vector3.zero;
        foreach (var v in sorted)
        {
            var profile = v.sharedProfile;
            if (profile is null || v.weight <= 0f) continue;
            var t = Math.Clamp(v.weight, 0f, 1f) * (trigger is null && !v.isGlobal ? 0f : v.InfluenceAt(point));
            if (t <= 0f) continue;
            foreach (var component in profile.components)
            {
                if (!component.active) continue;
                target.GetComponent(component.GetType()).Override(component, t);
            }
        }
    }

    internal void AddVolume(Volume volume)
    {
        if (!volumes.Contains(volume)) volumes.Add(volume);
    }

    internal void RemoveVolume(Volume volume) => volumes.Remove(volume);

    internal static void Reset() => instance = new VolumeManager();
}
