namespace Reef.Graphics;

/// <summary>Root canvases currently enabled; the UI registers them, the pipeline draws them.</summary>
internal static class CanvasRegistry
{
    public static readonly List<ICanvasDrawable> Canvases = [];

    public static void Add(ICanvasDrawable canvas)
    {
        if (!Canvases.Contains(canvas)) Canvases.Add(canvas);
    }

    public static void Remove(ICanvasDrawable canvas) => Canvases.Remove(canvas);
}
