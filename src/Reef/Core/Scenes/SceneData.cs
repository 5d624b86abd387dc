namespace Reef.Core;

// What a scene handle points at. Owned by SceneManager; a handle whose data is gone is not valid.
internal sealed class SceneData
{
    public required int handle;
    public required string name;
    public required string path;
    public int buildIndex = -1;
    public bool loaded;
    public readonly List<GameObject> roots = [];
}
