using Reef.Mathematics;

namespace Reef.Graphics;

/// <summary>A UI canvas as the pipeline sees it: drawn by one camera (camera mode) or over everything (overlay).</summary>
internal interface ICanvasDrawable : IRenderable
{
    /// <summary>Whether it draws at all this frame.</summary>
    bool Visible { get; }

    /// <summary>Whether it draws over every camera in window pixels.</summary>
    bool IsOverlay { get; }

    /// <summary>The camera that draws it (camera mode), or null.</summary>
    Camera? TargetCamera { get; }

    /// <summary>The sorting layer's value.</summary>
    int SortingLayerValue { get; }

    /// <summary>The order within the layer.</summary>
    int SortingOrder { get; }

    /// <summary>Where it is in the world, for the distance sort.</summary>
    Vector3 Position { get; }

    /// <summary>Lays the canvas out for a target of the given pixel size (and camera in camera mode).</summary>
    void Prepare(Camera? camera, int width, int height);
}
