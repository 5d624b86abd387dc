using System.Diagnostics.CodeAnalysis;
using Reef.Assets;

namespace Reef.Core;

/// <summary>Scenes shipped with the player, registered by name (e.g. "InternalRes/Launcher"); also found by their last path segment.</summary>
public sealed class BuiltInSceneSource : ISceneSource
{
    private readonly List<(string Key, Func<SceneDocument> Load)> scenes = [];

    /// <summary>The number of registered scenes.</summary>
    public int Count => scenes.Count;

    /// <summary>Registers (or replaces) the scene <paramref name="key"/>.</summary>
    public void Add(string key, SceneDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        Add(key, () => document);
    }

    /// <summary>Registers (or replaces) the scene <paramref name="key"/>, read on each load by <paramref name="load"/>.</summary>
    public void Add(string key, Func<SceneDocument> load)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(load);
        scenes.RemoveAll(s => s.Key == key);
        scenes.Add((key, load));
    }

    /// <summary>The build index of <paramref name="key"/>: its registration order, or -1.</summary>
    public int IndexOf(string key) => scenes.FindIndex(s => s.Key == key);

    /// <inheritdoc />
    public bool TryGetScene(string nameOrPath, [MaybeNullWhen(false)] out SceneDocument document, out IAssetResolver? assets)
    {
        assets = null;
        foreach (var (key, load) in scenes)
        {
            if (key != nameOrPath && SceneNames.NameOf(key) != nameOrPath) continue;
            document = load();
            document.Path ??= key;
            return true;
        }
        document = null;
        return false;
    }
}
