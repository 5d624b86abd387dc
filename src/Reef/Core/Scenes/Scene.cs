namespace Reef.Core;

/// <summary>A handle to a scene. The default handle (and one whose scene was unloaded) is not valid.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    internal Scene(int handle) => this.handle = handle;

    /// <summary>The handle's number; 0 for no scene.</summary>
    public int handle { get; }

    /// <summary>The scene's name (its path without folders).</summary>
    public string name => Data?.name ?? "";

    /// <summary>The path the scene was loaded from.</summary>
    public string path => Data?.path ?? "";

    /// <summary>Whether the scene is loaded.</summary>
    public bool isLoaded => Data?.loaded ?? false;

    /// <summary>The index of a built-in scene, or -1.</summary>
    public int buildIndex => Data?.buildIndex ?? -1;

    /// <summary>The number of root objects.</summary>
    public int rootCount => Data?.roots.Count ?? 0;

    private SceneData? Data => SceneManager.Get(handle);

    /// <summary>Whether the handle refers to a scene that exists.</summary>
    public bool IsValid() => Data is not null;

    /// <summary>The scene's root objects, in order.</summary>
    public GameObject[] GetRootGameObjects() => Data?.roots.ToArray() ?? [];

    /// <summary>Fills <paramref name="results"/> (cleared first) with the scene's root objects.</summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        if (Data is { } d) results.AddRange(d.roots);
    }

    /// <inheritdoc />
    public bool Equals(Scene other) => handle == other.handle;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);

    /// <inheritdoc />
    public override int GetHashCode() => handle;

    /// <summary>Whether two handles refer to the same scene.</summary>
    public static bool operator ==(Scene a, Scene b) => a.handle == b.handle;

    /// <summary>Whether two handles refer to different scenes.</summary>
    public static bool operator !=(Scene a, Scene b) => a.handle != b.handle;

    /// <summary>The scene's name and handle, for logs.</summary>
    public override string ToString() => name + " (" + handle + ")";
}
