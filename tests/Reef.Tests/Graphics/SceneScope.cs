using Reef.Core;
using Object = Reef.Core.Object;

namespace Reef.Tests.Graphics;

/// <summary>Objects made by one test, destroyed at once when the test ends so registries start empty for the next.</summary>
internal sealed class SceneScope : IDisposable
{
    private readonly List<GameObject> made = [];

    public GameObject Make(string name, params Type[] components)
    {
        var go = new GameObject(name, components);
        made.Add(go);
        return go;
    }

    public void Dispose()
    {
        for (var i = made.Count - 1; i >= 0; i--)
        {
            if (Object.IsAlive(made[i])) Object.DestroyImmediate(made[i]);
        }
    }
}
