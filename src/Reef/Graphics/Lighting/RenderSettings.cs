using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>Scene-wide lighting: the ambient colour, and the light used when the scene has no directional light.</summary>
public static class RenderSettings
{
    static RenderSettings() => Reef.Core.StaticState.Register(typeof(RenderSettings), Reset);

    /// <summary>Light every lit surface receives.</summary>
    public static Color ambientLight { get; set; } = new(0.35f, 0.38f, 0.45f, 1f);

    /// <summary>Direction towards the light used without a directional light (from above and in front).</summary>
    public static Vector3 fallbackLightDirection { get; set; } = new Vector3(0.3f, 0.8f, -0.5f).normalized;

    internal static void Reset()
    {
        ambientLight = new Color(0.35f, 0.38f, 0.45f, 1f);
        fallbackLightDirection = new Vector3(0.3f, 0.8f, -0.5f).normalized;
    }
}
