using Reef.Assets;

namespace Reef.Core;

/// <summary>
/// The loaded scenes, the active scene (where new objects go) and the keep-alive scene "DontDestroyOnLoad".
/// Scenes come from sources: the built-in scenes the player registers and any source added later (bundles).
/// Loads asked during a frame happen at its end; async loads are read at the end of the frame they were asked
/// in and activated at the end of a later one.
/// </summary>
public static class SceneManager
{
    /// <summary>The name of the scene that keeps objects alive across single-mode loads.</summary>
    public const string KeepAliveSceneName = "DontDestroyOnLoad";

    private static readonly Dictionary<int, SceneData> Scenes = [];
    private static readonly List<SceneData> Loaded = [];
    private static readonly List<ISceneSource> Sources = [];
    private static readonly List<SceneLoadOperation> PendingLoads = [];
    private static readonly List<SceneUnloadOperation> PendingUnloads = [];
    private const int MaxUnloadPasses = 8;

    private static SceneData? active;
    private static SceneData? keepAlive;
    private static SceneData? creationTarget;
    private static int lastHandle;
    private static long loadOrder;

    static SceneManager()
    {
        Reset();
        StaticState.Register(typeof(SceneManager), Reset, ResetScope.Engine);
    }

    /// <summary>Raised after a scene was loaded and its objects created and enabled (before their start steps).</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>Raised after a scene was unloaded.</summary>
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>Raised when the active scene changes (old, new).</summary>
    public static event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>The scenes the player ships, by name.</summary>
    public static BuiltInSceneSource BuiltInScenes { get; private set; } = new();

    /// <summary>The number of loaded scenes (the keep-alive scene not counted).</summary>
    public static int sceneCount => Loaded.Count;

    /// <summary>Adds a scene source, asked after the built-in scenes and the sources added before it.</summary>
    public static void AddSource(ISceneSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!Sources.Contains(source)) Sources.Add(source);
    }

    /// <summary>Removes a scene source.</summary>
    public static void RemoveSource(ISceneSource source) => Sources.Remove(source);

    /// <summary>The active scene: new objects become its roots.</summary>
    public static Scene GetActiveScene() => active is null ? default : new Scene(active.handle);

    /// <summary>Makes a loaded scene the active one; false when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        var data = Get(scene.handle);
        if (data is null || !data.loaded || data == keepAlive)
        {
            Debug.LogError("SetActiveScene: '" + scene.name + "' is not a loaded scene.");
            return false;
        }
        SetActive(data);
        return true;
    }

    /// <summary>The loaded scene at <paramref name="index"/>, in load order.</summary>
    public static Scene GetSceneAt(int index)
    {
        if ((uint)index >= (uint)Loaded.Count)
            throw new ArgumentOutOfRangeException(nameof(index), "Scene index " + index + " is out of range; " + Loaded.Count + " scenes are loaded.");
        return new Scene(Loaded[index].handle);
    }

    /// <summary>The loaded scene with this name or path; not valid when none.</summary>
    public static Scene GetSceneByName(string name)
    {
        foreach (var s in Loaded)
        {
            if (s.name == name || s.path == name) return new Scene(s.handle);
        }
        if (name == KeepAliveSceneName && keepAlive is not null) return new Scene(keepAlive.handle);
        return default;
    }

    /// <summary>The loaded scene with this path; not valid when none.</summary>
    public static Scene GetSceneByPath(string path)
    {
        foreach (var s in Loaded)
        {
            if (s.path == path) return new Scene(s.handle);
        }
        return default;
    }

    /// <summary>Makes an empty scene, loaded beside the others.</summary>
    public static Scene CreateScene(string name)
    {
        var data = NewScene(name, name, -1);
        data.loaded = true;
        Loaded.Add(data);
        return new Scene(data.handle);
    }

    /// <summary>Whether some source knows the scene <paramref name="nameOrPath"/>.</summary>
    public static bool Exists(string nameOrPath) => Resolve(nameOrPath, out _, out _, out _);

    /// <summary>
    /// Loads a scene. Asked during a frame, the load happens at the end of that frame; asked outside a frame
    /// (start-up), it happens at once. An unknown scene logs an error and changes nothing.
    /// </summary>
    public static void LoadScene(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = CreateLoad(nameOrPath, mode);
        if (op is null) return;
        op.MarkReady();
        if (Engine.IsInFrame) PendingLoads.Add(op);
        else Activate(op);
    }

    /// <summary>
    /// Starts loading a scene: progress 0 now, 0.9 once read (end of this frame), 1 and done once activated at the
    /// end of a later frame (held at 0.9 while <see cref="AsyncOperation.allowSceneActivation"/> is false).
    /// Null, with an error logged, for an unknown scene.
    /// </summary>
    public static AsyncOperation? LoadSceneAsync(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = CreateLoad(nameOrPath, mode);
        if (op is null) return null;
        PendingLoads.Add(op);
        return op;
    }

    /// <summary>Unloads a loaded scene at the end of the frame; null (with a warning) for a scene that is not loaded or the last one.</summary>
    public static AsyncOperation? UnloadSceneAsync(Scene scene)
    {
        var data = Get(scene.handle);
        if (data is null || !data.loaded || data == keepAlive)
        {
            Debug.LogWarning("UnloadSceneAsync: '" + scene.name + "' is not a loaded scene.");
            return null;
        }
        if (Loaded.Count == 1)
        {
            Debug.LogWarning("UnloadSceneAsync: '" + data.name + "' is the only loaded scene and cannot be unloaded.");
            return null;
        }
        var op = new SceneUnloadOperation { Handle = data.handle };
        PendingUnloads.Add(op);
        return op;
    }

    /// <summary>Unloads the loaded scene with this name or path at the end of the frame.</summary>
    public static AsyncOperation? UnloadSceneAsync(string nameOrPath)
    {
        var scene = GetSceneByName(nameOrPath);
        if (!scene.IsValid())
        {
            Debug.LogWarning("UnloadSceneAsync: no loaded scene is named '" + nameOrPath + "'.");
            return null;
        }
        return UnloadSceneAsync(scene);
    }

    /// <summary>Moves a root object to another loaded scene.</summary>
    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        var data = Get(scene.handle);
        if (data is null || go.destroyed || go.transform.parent is not null || go.isTemplate)
        {
            Debug.LogError("MoveGameObjectToScene: '" + go.name + "' must be a live root object and the scene loaded.");
            return;
        }
        RemoveRoot(go);
        AddRoot(data, go);
    }

    internal static SceneData? Get(int handle) => handle != 0 && Scenes.TryGetValue(handle, out var d) ? d : null;

    internal static SceneData? SceneOf(Transform t) => t.root.gameObject.sceneData;

    // The loaded scenes, then the keep-alive scene: the order GameObject.Find searches in.
    internal static IEnumerable<SceneData> SearchOrder()
    {
        foreach (var s in Loaded) yield return s;
        if (keepAlive is not null) yield return keepAlive;
    }

    internal static IEnumerable<SceneData> AllWithObjects() => SearchOrder();

    internal static void AddNewRoot(GameObject go)
    {
        var target = creationTarget ?? active;
        if (target is null)
        {
            // Every scene was unloaded (in the middle of a single load): new objects get a fresh scene.
            target = NewScene("Untitled", "", -1);
            target.loaded = true;
            Loaded.Add(target);
            active = target;
        }
        AddRoot(target, go);
    }

    internal static void AddRoot(SceneData scene, GameObject go)
    {
        go.sceneData = scene;
        scene.roots.Add(go);
    }

    internal static void RemoveRoot(GameObject go)
    {
        var scene = go.sceneData;
        if (scene is null) return;
        scene.roots.Remove(go);
        go.sceneData = null;
    }

    internal static void MoveToKeepAlive(GameObject go)
    {
        if (go.isTemplate) return;
        if (keepAlive is null)
        {
            keepAlive = NewScene(KeepAliveSceneName, KeepAliveSceneName, -1);
            keepAlive.loaded = true;
        }
        if (go.sceneData == keepAlive) return;
        RemoveRoot(go);
        AddRoot(keepAlive, go);
    }

    // Stage 11: unloads asked for, then loads read in an earlier frame and allowed to activate, highest priority first.
    internal static void RunEndOfFrame()
    {
        if (PendingUnloads.Count > 0)
        {
            var unloads = PendingUnloads.ToArray();
            PendingUnloads.Clear();
            foreach (var op in unloads)
            {
                var data = Get(op.Handle);
                if (data is not null && data.loaded) Unload(data);
                op.Finish();
            }
        }
        if (PendingLoads.Count == 0) return;
        var batch = PendingLoads.ToArray();
        Array.Sort(batch, static (a, b) => a.priority != b.priority ? b.priority.CompareTo(a.priority) : a.Order.CompareTo(b.Order));
        foreach (var op in batch)
        {
            if (!op.Ready)
            {
                op.MarkReady();
                continue;
            }
            if (!op.allowSceneActivation) continue;
            PendingLoads.Remove(op);
            Activate(op);
        }
    }

    internal static void CollectObjects<T>(List<T> found, bool includeInactive, bool firstOnly) where T : Object
    {
        foreach (var s in SearchOrder())
        {
            foreach (var root in s.roots)
            {
                if (Collect(root, found, includeInactive, firstOnly)) return;
            }
        }
    }

    // True once the first match was found and only one was asked for.
    private static bool Collect<T>(GameObject go, List<T> found, bool includeInactive, bool firstOnly) where T : Object
    {
        if (go.destroyed || (!includeInactive && !go.activeInWorld)) return false;
        if (go is T g)
        {
            found.Add(g);
            if (firstOnly) return true;
        }
        foreach (var c in go.components)
        {
            if (c is T t && !c.destroyed)
            {
                found.Add(t);
                if (firstOnly) return true;
            }
        }
        foreach (var child in go.transformRef.children)
        {
            if (Collect(child.gameObject, found, includeInactive, firstOnly)) return true;
        }
        return false;
    }

    internal static void DeliverToBehaviours(Action<Behaviour> deliver)
    {
        var all = new List<GameObject>();
        foreach (var s in SearchOrder()) all.AddRange(s.roots);
        foreach (var root in all) Walk(root, deliver);
    }

    internal static void Reset()
    {
        foreach (var s in Scenes.Values)
        {
            foreach (var root in s.roots) ForgetTree(root);
        }
        Scenes.Clear();
        Loaded.Clear();
        Sources.Clear();
        PendingLoads.Clear();
        PendingUnloads.Clear();
        keepAlive = null;
        creationTarget = null;
        BuiltInScenes = new BuiltInSceneSource();
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
        var untitled = NewScene("Untitled", "", -1);
        untitled.loaded = true;
        Loaded.Add(untitled);
        active = untitled;
    }

    private static void Walk(GameObject go, Action<Behaviour> deliver)
    {
        if (go.destroyed || !go.activeInWorld) return;
        var list = go.components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b) deliver(b);
        }
        var children = go.transformRef.children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].gameObject, deliver);
    }

    // The last resort of an unload: the tree leaves the frame without call-ins and reads as destroyed.
    private static void Abandon(GameObject go)
    {
        foreach (var c in go.components)
        {
            if (c is not Behaviour b) continue;
            BehaviourSets.Unregister(b);
            b.isLive = false;
            b.StopAllCoroutines();
            InvokeScheduler.Cancel(b, null);
        }
        foreach (var child in go.transformRef.children) Abandon(child.gameObject);
        ForgetTree(go);
    }

    private static void ForgetTree(GameObject go)
    {
        go.MarkDestroyedSilently();
        foreach (var c in go.components) c.MarkDestroyedSilently();
        foreach (var child in go.transformRef.children) ForgetTree(child.gameObject);
    }

    private static SceneLoadOperation? CreateLoad(string nameOrPath, LoadSceneMode mode)
    {
        if (!Resolve(nameOrPath, out var document, out var assets, out var buildIndex))
        {
            Debug.LogError("Scene '" + nameOrPath + "' cannot be loaded: no scene source knows it.");
            return null;
        }
        return new SceneLoadOperation
        {
            Key = nameOrPath,
            Document = document,
            Assets = assets,
            Mode = mode,
            BuildIndex = buildIndex,
            Order = ++loadOrder,
        };
    }

    private static bool Resolve(string nameOrPath, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out SceneDocument document, out IAssetResolver? assets, out int buildIndex)
    {
        buildIndex = -1;
        if (!string.IsNullOrEmpty(nameOrPath))
        {
            try
            {
                if (BuiltInScenes.TryGetScene(nameOrPath, out document, out assets))
                {
                    buildIndex = BuiltInScenes.IndexOf(document.Path ?? nameOrPath);
                    return true;
                }
                for (var i = 0; i < Sources.Count; i++)
                {
                    if (Sources[i].TryGetScene(nameOrPath, out document, out assets)) return true;
                }
            }
            catch (Exception e)
            {
                Debug.LogException("Scene '" + nameOrPath + "' could not be read:", e);
            }
        }
        document = null;
        assets = null;
        return false;
    }

    private static void Activate(SceneLoadOperation op)
    {
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var s in Loaded.ToArray()) Unload(s);
        }
        var path = op.Document.Path ?? op.Key;
        var data = NewScene(op.Document.Name ?? SceneNames.NameOf(path), path, op.BuildIndex);
        Loaded.Add(data);
        if (op.Mode == LoadSceneMode.Single || active is null) SetActive(data);

        List<GameObject> roots;
        try
        {
            roots = DocumentReader.BuildTemplates(op.Document.Objects, op.Assets);
        }
        catch (Exception e)
        {
            Debug.LogException("Scene '" + path + "' could not be built:", e);
            roots = [];
        }
        data.loaded = true;
        var previousTarget = creationTarget;
        creationTarget = data;
        try
        {
            foreach (var root in roots) AddRoot(data, root);
            foreach (var root in roots) DocumentReader.MakeLive(root);
        }
        finally
        {
            creationTarget = previousTarget;
        }
        op.Finish();
        var scene = new Scene(data.handle);
        try
        {
            sceneLoaded?.Invoke(scene, op.Mode);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static void Unload(SceneData data)
    {
        // Destroy steps may make new objects in this scene (it can still be the active one); they go with it. The
        // passes are bounded so that objects that keep making more cannot hold the frame forever.
        for (var pass = 0; data.roots.Count > 0; pass++)
        {
            if (pass == MaxUnloadPasses)
            {
                Debug.LogError("Scene '" + data.name + "': destroy steps kept making objects while it unloaded; " +
                               data.roots.Count + " left behind.");
                foreach (var root in data.roots) Abandon(root);
                break;
            }
            foreach (var root in data.roots.ToArray())
            {
                if (!root.destroyed) root.DestroyNow();
            }
        }
        data.roots.Clear();
        data.loaded = false;
        Loaded.Remove(data);
        var scene = new Scene(data.handle);
        if (active == data)
        {
            active = Loaded.Count > 0 ? Loaded[0] : null;
            RaiseActiveChanged(scene, active is null ? default : new Scene(active.handle));
        }
        try
        {
            sceneUnloaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        Scenes.Remove(data.handle);
    }

    private static void SetActive(SceneData data)
    {
        if (active == data) return;
        var old = active is null ? default : new Scene(active.handle);
        active = data;
        RaiseActiveChanged(old, new Scene(data.handle));
    }

    private static void RaiseActiveChanged(Scene old, Scene now)
    {
        try
        {
            activeSceneChanged?.Invoke(old, now);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static SceneData NewScene(string name, string path, int buildIndex)
    {
        var data = new SceneData { handle = ++lastHandle, name = name, path = path, buildIndex = buildIndex };
        Scenes[data.handle] = data;
        return data;
    }
}
