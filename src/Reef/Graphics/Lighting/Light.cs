using Reef.Core;
using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>A light in the scene. The first enabled directional light lights the lit meshes of every camera.</summary>
public sealed class Light : Behaviour
{
    static Light() => StaticState.Register(typeof(Light), ResetAll);

    private static readonly List<Light> Enabled = [];

    /// <summary>The kind of light.</summary>
    public LightType type = LightType.Directional;

    /// <summary>The light's colour.</summary>
    public Color color = Color.white;

    /// <summary>Multiplies the colour.</summary>
    public float intensity = 1f;

    /// <summary>The first enabled directional light, or null.</summary>
    internal static Light? MainDirectional
    {
        get
        {
            foreach (var light in Enabled)
            {
                if (light.type == LightType.Directional) return light;
            }
            return null;
        }
    }

    internal static void ResetAll() => Enabled.Clear();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (!Enabled.Contains(this)) Enabled.Add(this);
    }

    /// <inheritdoc />
    protected override void OnDisable() => Enabled.Remove(this);

    /// <inheritdoc />
    protected override void OnDestroy() => Enabled.Remove(this);
}
