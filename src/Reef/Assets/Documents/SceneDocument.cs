using System.Text.Json;

namespace Reef.Assets;

/// <summary>A scene as JSON: its name and path and its root objects.</summary>
public sealed class SceneDocument
{
    /// <summary>The scene's name; the last segment of its path when left out.</summary>
    public string? Name { get; set; }

    /// <summary>The path the scene is known by; set by the source when left out.</summary>
    public string? Path { get; set; }

    /// <summary>The root objects, in order.</summary>
    public List<ObjectDocument> Objects { get; set; } = [];

    /// <summary>Reads a scene document; throws <see cref="FormatException"/> for text that is not one.</summary>
    public static SceneDocument Parse(string json) => DocumentJson.Parse<SceneDocument>(json, "scene");

    /// <summary>The document as indented JSON.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, DocumentJson.Options);
}
