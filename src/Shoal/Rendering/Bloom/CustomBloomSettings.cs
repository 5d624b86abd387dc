using Reef.Graphics;

namespace Shoal;

/// <summary>
/// The bloom's settings, shared by the feature and its pass so changes from scripts reach the next frame; only
/// <see cref="renderPassEvent"/> is copied, when the pass is built.
/// </summary>
public sealed class CustomBloomSettings
{
    /// <summary>The global property of the resample offset, in texels of the blit source.</summary>
    public const string PropDelta = "_Delta";

    /// <summary>The global property of the soft-knee vector.</summary>
    public const string PropFilters = "_Filters";

    /// <summary>The global property of the glow's strength in the combine.</summary>
    public const string PropIntensity = "_Intensity";

    /// <summary>The global property of the unfiltered camera colour the combine adds the glow to.</summary>
    public const string PropSourceTex = "_SourceTex";

    /// <summary>The most chain levels the pass makes (it has names for this many).</summary>
    public const int MaxIteration = 10;

    /// <summary>The knee as a multiple of the threshold.</summary>
    public const float softThreshold = 2.1f;

    /// <summary>When the pass runs (copied into the pass when it is built).</summary>
    public RenderPassEvent renderPassEvent = RenderPassEvent.AfterRenderingTransparents;

    /// <summary>False replaces the effect by a plain copy of the camera colour into the camera's final target.</summary>
    public bool validity = true;

    /// <summary>The bloom material: pass 0 prefilter, pass 1 resample, pass 2 combine.</summary>
    public Material? material;

    /// <summary>Chain levels wanted, at most <see cref="MaxIteration"/>.</summary>
    public int iteration = 3;

    /// <summary>The brightness threshold.</summary>
    public float threshold = 1f;

    /// <summary>The glow's strength (published as "_Intensity").</summary>
    public float intensity = 1f;

    /// <summary>The resample offset going down the chain (published as "_Delta").</summary>
    public float downRate = 1f;

    /// <summary>The resample offset going up the chain (published as "_Delta").</summary>
    public float upRate = 0.5f;
}
