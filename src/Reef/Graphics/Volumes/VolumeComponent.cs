using System.Reflection;

namespace Reef.Graphics;

/// <summary>
/// A set of volume parameters: its public <see cref="VolumeParameter"/> fields in declaration order. Profiles hold
/// components with the values artists set; the volume stack holds one blended component of each type per camera.
/// </summary>
public abstract class VolumeComponent
{
    private VolumeParameter[]? parameterList;

    /// <summary>Inactive components of a profile take no part in blending.</summary>
    public bool active { get; set; } = true;

    /// <summary>The menu path of the type, or its name.</summary>
    public string displayName => GetType().GetCustomAttribute<VolumeComponentMenuAttribute>()?.menu ?? GetType().Name;

    /// <summary>The parameters in declaration order.</summary>
    public IReadOnlyList<VolumeParameter> parameters => parameterList ??= Collect(this);

    /// <summary>Whether the effect does anything with the current values.</summary>
    public virtual bool IsActive() => active;

    /// <summary>Whether the effect can run in a tile-based pass (none here can).</summary>
    public virtual bool IsTileCompatible() => false;

    /// <summary>Switches the override of every parameter on or off.</summary>
    public void SetAllOverridesTo(bool state)
    {
        foreach (var p in parameters) p.overrideState = state;
    }

    /// <summary>
    /// Blends the overridden parameters of <paramref name="state"/> into this component by <paramref name="interpFactor"/>;
    /// each one blended has its override switched on here.
    /// </summary>
    public virtual void Override(VolumeComponent state, float interpFactor)
    {
        var mine = parameters;
        var theirs = state.parameters;
        for (var i = 0; i < mine.Count && i < theirs.Count; i++)
        {
            if (!theirs[i].overrideState) continue;
            mine[i].overrideState = true;
            mine[i].BlendToward(theirs[i], interpFactor);
        }
    }

    /// <summary>Returns every parameter to the values and switches of <paramref name="defaults"/>.</summary>
    internal void ResetTo(VolumeComponent defaults)
    {
        var mine = parameters;
        var theirs = defaults.parameters;
        for (var i = 0; i < mine.Count && i < theirs.Count; i++)
        {
            mine[i].CopyValue(theirs[i]);
            mine[i].overrideState = theirs[i].overrideState;
        }
    }

    private static VolumeParameter[] Collect(VolumeComponent component)
    {
        var fields = component.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => typeof(VolumeParameter).IsAssignableFrom(f.FieldType))
            .OrderBy(f => f.MetadataToken);
        var list = new List<VolumeParameter>();
        foreach (var f in fields)
        {
            if (f.GetValue(component) is VolumeParameter p) list.Add(p);
        }
        return list.ToArray();
    }
}
