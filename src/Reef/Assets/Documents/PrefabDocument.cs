using System.Text.Json;

namespace Reef.Assets;

/// <summary>A prefab as JSON: one root object and its tree.</summary>
public sealed class PrefabDocument
{
    /// <summary>The prefab's name; the root's name when left out.</summary>
    public string? Name { get; set; }

    /// <summary>The root object.</summary>
    public ObjectDocument Root { get; set; } = new();

    /// <summary>Reads a prefab document; throws <see cref="FormatException"/> for text that is not one.</summary>
    public static PrefabDocument Parse(string json) => DocumentJson.Parse<PrefabDocument>(json, "prefab");

    /// <summary>The document as indented JSON.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, DocumentJson.Options);
}
