namespace Reef.Graphics;

/// <summary>What a camera is for; the pipeline and its features treat scene-view and preview cameras apart.</summary>
public enum CameraType
{
    /// <summary>A camera of the game.</summary>
    Game = 1,

    /// <summary>An editor's scene view.</summary>
    SceneView = 2,

    /// <summary>A preview (thumbnails, inspectors).</summary>
    Preview = 4,
}
