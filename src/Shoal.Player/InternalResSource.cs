/*
 * Serves built-in scenes and the assets they reference from one flat folder. TryGetScene parses a
 * scene's JSON and hands back this same object as the resolver, so the scene's references come
 * back through Resolve. Resolve picks the loader by the requested type, and a missing file yields
 * a logged warning and null instead of an exception. Textures are cached for the life of the
 * object; text assets are read anew on each request.
 */
using System.Diagnostics.CodeAnalysis;
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;

namespace Shoal;

/// <summary>
/// The scenes shipped with the player: InternalRes/NAME.json next to the executable, known as "InternalRes/NAME".
/// Their asset references name files of the same folder: PNG files, read as textures or as whole-texture sprites,
/// and ".bytes" files, read as text assets (the enciphered launch script).
/// </summary>
public sealed class InternalResSource(string folder) : ISceneSource, IAssetResolver
{
    private readonly Dictionary<string, Texture2D> textures = [];

    /// <summary>The folder the scenes are read from.</summary>
    public string Folder { get; } = folder;

    /// <summary>Whether the scene "InternalRes/<paramref name="name"/>" is shipped.</summary>
    public bool Has(string name) => File.Exists(Path.Combine(Folder, name + ".json"));

    /// <inheritdoc />
    public bool TryGetScene(string nameOrPath, [MaybeNullWhen(false)] out SceneDocument document, out IAssetResolver? assets)
    {
        document = null;
        assets = this;
        var name = nameOrPath.StartsWith("InternalRes/", StringComparison.Ordinal) ? nameOrPath["InternalRes/".Length..] : nameOrPath;
        // Only a bare file name passes, which keeps the lookup inside Folder:
        // "InternalRes/Placeholder" becomes "Placeholder", while "a/b" is refused before the disk
        // is touched.
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains("..") || !Has(name)) return false;
        try
        {
            document = SceneDocument.Parse(File.ReadAllText(Path.Combine(Folder, name + ".json")));
            // Name and path written in the JSON win; these only fill gaps.
            document.Name ??= name;
            document.Path ??= "InternalRes/" + name;
            return true;
        }
        catch (Exception e) when (e is IOException or FormatException)
        {
            Debug.LogError("[InternalRes] scene " + name + " unreadable: " + e.Message);
            return false;
        }
    }

    /// <inheritdoc />
    public Reef.Core.Object? Resolve(string name, Type type)
    {
        if (typeof(TextAsset).IsAssignableFrom(type))
            return LoadText(name);
        var texture = LoadTexture(name);
        if (texture is null) return null;
        // The texture test comes first, so a request for a common base type gets the texture, not
        // a sprite.
        if (type.IsAssignableFrom(typeof(Texture2D))) return texture;
        if (type.IsAssignableFrom(typeof(Sprite)))
            return Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f);
        return null;
    }

    /// <summary>
    /// Directories in the name are dropped and the ending is always added: "x/boot" gives
    /// "boot.bytes" in Folder.
    /// </summary>
    private string BytesPath(string name) => Path.Combine(Folder, Path.GetFileName(name) + ".bytes");

    private TextAsset? LoadText(string name)
    {
        var path = BytesPath(name);
        if (File.Exists(path)) return new TextAsset(File.ReadAllBytes(path)) { name = Path.GetFileName(name) };
        Debug.LogWarning("[InternalRes] no text asset " + path);
        return null;
    }

    private Texture2D? LoadTexture(string name)
    {
        // A texture destroyed elsewhere is loaded again and replaces its entry. Failures are not
        // cached, so each later request retries the file.
        if (textures.TryGetValue(name, out var cached) && !cached.IsDestroyed) return cached;
        var file = Path.GetFileName(name);
        var path = Path.Combine(Folder, file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? file : file + ".png");
        if (!File.Exists(path))
        {
            Debug.LogWarning("[InternalRes] no image " + path);
            return null;
        }
        var texture = new Texture2D(1, 1) { name = Path.GetFileNameWithoutExtension(path) };
        if (!texture.LoadImage(File.ReadAllBytes(path))) return null;
        textures[name] = texture;
        return texture;
    }
}
