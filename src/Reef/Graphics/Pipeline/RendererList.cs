namespace Reef.Graphics;

/// <summary>An ordered list of things to draw, made by a render pass for one camera and drawn by a draw command.</summary>
public sealed class RendererList
{
    private readonly List<IRenderable> items = [];

    /// <summary>Makes an empty list.</summary>
    public RendererList(string name) => Name = name;

    /// <summary>A label for logs and tests.</summary>
    public string Name { get; }

    /// <summary>The number of entries.</summary>
    public int Count => items.Count;

    /// <summary>The entry at <paramref name="index"/>, in drawing order.</summary>
    public object this[int index] => items[index];

    internal List<IRenderable> Items => items;

    internal void Add(IRenderable item) => items.Add(item);

    /// <summary>Empties the list, keeping its storage.</summary>
    public void Clear() => items.Clear();
}
