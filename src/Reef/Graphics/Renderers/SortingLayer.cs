namespace Reef.Graphics;

/// <summary>
/// The ordered sorting layers renderers are sorted by before their order in layer; "Default" always exists.
/// An unknown layer name sorts as "Default".
/// </summary>
public static class SortingLayer
{
    static SortingLayer() => Reef.Core.StaticState.Register(typeof(SortingLayer), Reset);

    private static string[] layers = ["Default"];

    /// <summary>The layer names, lowest first.</summary>
    public static IReadOnlyList<string> layerNames => layers;

    /// <summary>Replaces the layers (lowest first); "Default" is added at the front when missing.</summary>
    public static void SetLayers(params string[] names)
    {
        var list = names.Where(n => !string.IsNullOrEmpty(n)).Distinct(StringComparer.Ordinal).ToList();
        if (!list.Contains("Default")) list.Insert(0, "Default");
        layers = list.ToArray();
    }

    /// <summary>The sorting value of a layer: its position relative to "Default" (negative below it).</summary>
    public static int GetLayerValueFromName(string? name)
    {
        var current = layers;
        var index = string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(current, name);
        var defaultIndex = Array.IndexOf(current, "Default");
        return index < 0 ? 0 : index - defaultIndex;
    }

    internal static void Reset() => layers = ["Default"];
}
