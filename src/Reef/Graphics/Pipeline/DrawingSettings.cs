namespace Reef.Graphics;

/// <summary>How a filtered draw draws: the LightMode tag that picks each material's pass, and the order.</summary>
public struct DrawingSettings
{
    /// <summary>Draws the pass tagged <paramref name="shaderPassTag"/> of each renderer's material, in <paramref name="sorting"/> order.</summary>
    public DrawingSettings(string shaderPassTag, SortingCriteria sorting)
    {
        passTag = shaderPassTag;
        sortingCriteria = sorting;
    }

    /// <summary>The LightMode tag; renderers whose material has no such pass are not drawn.</summary>
    public string passTag { get; set; }

    /// <summary>The drawing order.</summary>
    public SortingCriteria sortingCriteria { get; set; }
}
