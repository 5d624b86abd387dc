using System.Collections;
using AssetManager;
using Reef.Core;
using Reef.Lua;

namespace Shoal;

/// <summary>
/// Scene changes. The usual change goes through the blank scene: the old scenes and every bundle go, the loading-scene
/// module runs in the game machine and, when it asks, the target scene's bundle and the scene itself load beside the
/// blank scene. <see cref="LoadingSceneState"/> is the one flag that the waiting routines poll; whichever loading
/// routine ends first clears it, so overlapping changes share it. The routines run on <see cref="EnvHelper.MainBehaviour"/>
/// and end with it; nothing cancels a change. Main thread only.
/// </summary>
public static partial class ResourceLoader
{
    private const string BlankScenePath = "InternalRes/Empty";
    private const string BlankSceneName = "Empty";
    private const string StartupScenePath = "InternalRes/Launcher";
    private const string StartupSceneName = "Launcher";
    private const string CanvasName = "Canvas";
    private const string NoHostText = "EnvHelper.MainBehaviour is not set";

    /// <summary>Changes to the scene at <paramref name="sceneName"/> through the blank scene and the loading-scene module; <paramref name="callback"/> runs once the change is over.</summary>
    public static void LoadSceneAsync(string sceneName, Action? callback = null)
    {
        willLoading = sceneName;
        StartOnHost(WaitForLoadingScene(callback), nameof(LoadSceneAsync));
    }

    /// <summary>The same as <see cref="LoadSceneAsync(string, Action)"/>; <paramref name="preload"/> is not read.</summary>
    public static void LoadSceneAsync(string sceneName, string[]? preload, Action? callback) => LoadSceneAsync(sceneName, callback);

    /// <summary>Loads the scene at <paramref name="sceneName"/> beside the loaded ones, without the blank scene or Lua, reporting progress from 0 to 1.</summary>
    public static void LoadSceneAsyncWithoutLoading(string sceneName, Action? callback = null, Action<float>? progress = null)
    {
        willLoading = sceneName;
        if (ResourceLoaderConfig.EnabledABMode)
            AssetBundleLoader.Instance.Release(true);
        StartOnHost(WaitLoadSceneAsyncWithoutLoading(sceneName, callback, progress), nameof(LoadSceneAsyncWithoutLoading));
    }

    /// <summary>Called once per change by the loading-scene module: loads the target scene now, reporting progress from 0 to 1.</summary>
    public static void LoadSceneAsyncFromLoading(Action<float>? progress = null)
    {
        Debug.Log("LoadSceneAsyncFromLoading");
        StartOnHost(ItorLoadSceneAsyncFromLoading(progress), nameof(LoadSceneAsyncFromLoading));
    }

    /// <summary>Unloads the start-up scene and the blank scene where loaded, then lets go of unused assets and forces a full collection.</summary>
    public static void UnloadLoadingScene()
    {
        if (SceneManager.GetSceneByName(StartupSceneName).isLoaded)
            SceneManager.UnloadSceneAsync(StartupScenePath);
        if (SceneManager.GetSceneByName(BlankSceneName).isLoaded)
            SceneManager.UnloadSceneAsync(BlankScenePath);
        AskToUnloadUnusedAssets();
        GC.Collect();
    }

    private static IEnumerator WaitForLoadingScene(Action? callback)
    {
        var blank = SceneManager.LoadSceneAsync(BlankScenePath, LoadSceneMode.Single);
        // The engine has said why it cannot load the blank scene; the change goes on over the scenes still loaded.
        if (blank is not null)
            yield return blank;
        if (ResourceLoaderConfig.EnabledABMode)
            AssetBundleLoader.Instance.Release(true);
        AskToUnloadUnusedAssets();

        var vm = LuaEnvUtil.LuaEnv;
        if (vm is null || vm.IsDisposed)
        {
            // Without the game machine there is no module to ask for the target, so the change stops here as it
            // does on a Lua error: the flag is left alone and the callback does not run.
            Debug.LogError("LoadSceneAsync: the game Lua machine is not running; the loading scene module '" + LoadingSceneScript + "' cannot run");
            yield break;
        }
        var module = LoadingSceneScript;
        if (!IsModuleName(module))
        {
            // A name is data, never source: one that could be more than a module name stops the change as a Lua
            // error of the chunk would, before the flag and without the callback.
            Debug.LogError("LoadSceneAsync: the loading scene module name '" + module +
                           "' is refused; it may hold only letters, digits, '_', '.', '/' and '-'");
            yield break;
        }
        RunLoadingSceneChunk(vm, module);

        LoadingSceneState = true;
        while (LoadingSceneState)
            yield return null;
        callback?.Invoke();
    }

    // The target is already in willLoading; sceneName is kept for the caller's record only.
    private static IEnumerator WaitLoadSceneAsyncWithoutLoading(string sceneName, Action? callback, Action<float>? progress)
    {
        StartOnHost(ItorLoadSceneAsyncFromLoading(progress), nameof(LoadSceneAsyncWithoutLoading));
        LoadingSceneState = true;
        while (LoadingSceneState)
            yield return null;
        callback?.Invoke();
    }

    private static IEnumerator ItorLoadSceneAsyncFromLoading(Action<float>? progress)
    {
        progress?.Invoke(0f);
        yield return null;

        var target = willLoading;
        var entry = target is null ? null : ResMap?.GetEntity(target);
        if (entry is null)
        {
            Debug.LogWarning("can't find scene:" + target + "...");
            LoadingSceneState = false;
            yield break;
        }
        if (!ResourceLoaderConfig.EnabledABMode)
        {
            LoadingSceneState = false;
            yield break;
        }

        var bundles = AssetBundleLoader.Instance;
        var bundleName = entry.AssetBundleName;
        var bundleLoad = bundles.LoadAssetBundleAsync(bundleName);
        while (AdvanceBundleLoad(bundleLoad, bundleName))
        {
            progress?.Invoke(0.5f * bundles.GetProgress(bundleName));
            yield return bundleLoad.Current;
        }

        var sceneLoad = SceneManager.LoadSceneAsync(entry.AssetName, LoadSceneMode.Additive);
        if (sceneLoad is null)
        {
            // The engine has logged why it knows no such scene; with no load to wait for, the change ends unloaded
            // as it does for a target the map lacks, so the waiting routines do not wait for ever.
            LoadingSceneState = false;
            yield break;
        }
        while (!sceneLoad.isDone)
        {
            progress?.Invoke(0.5f + 0.5f * sceneLoad.progress);
            yield return null;
        }
        progress?.Invoke(1f);
        MarkWillUnloadLoadingScene();
        LoadingSceneState = false;
    }

    // A bundle that does not load (a missing file throws out of the cache) is logged here, and the change still asks
    // the engine for the scene, which then reports that nothing knows it.
    private static bool AdvanceBundleLoad(IEnumerator bundleLoad, string bundleName)
    {
        try
        {
            return bundleLoad.MoveNext();
        }
        catch (Exception e)
        {
            Debug.LogException("LoadSceneAsyncFromLoading: the bundle " + bundleName + " did not load:", e);
            return false;
        }
    }

    private static void MarkWillUnloadLoadingScene()
    {
        RenameFirstCanvas(StartupSceneName, "Canvas_Launcher");
        RenameFirstCanvas(BlankSceneName, "Canvas_Empty");
    }

    private static void RenameFirstCanvas(string sceneName, string newName)
    {
        var scene = SceneManager.GetSceneByName(sceneName);
        if (!scene.isLoaded)
            return;
        foreach (var root in scene.GetRootGameObjects())
        {
            if (string.Equals(root.name, CanvasName, StringComparison.Ordinal))
            {
                root.name = newName;
                return;
            }
        }
    }

    // The loading-scene chunk takes the module name as its argument, so the name reaches require as a value.
    private const string LoadingSceneChunk = "local module = ...\r\nrequire(module)\r\nmain()";

    /// <summary>Whether <paramref name="module"/> is a loading-scene module name: not empty, only ASCII letters and digits, '_', '.', '/' and '-'.</summary>
    internal static bool IsModuleName(string? module)
    {
        if (string.IsNullOrEmpty(module))
            return false;
        foreach (var c in module)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('_' or '.' or '/' or '-'))
                return false;
        }
        return true;
    }

    // Requires the module and calls its global main in the game machine's globals, under the chunk name "chunk".
    private static void RunLoadingSceneChunk(LuaVm vm, string module)
    {
        using var chunk = vm.LoadString(LoadingSceneChunk, "chunk");
        chunk.Call(module);
    }

    // The engine keeps no table of assets apart from their owners: what nothing references any more is the managed
    // runtime's to reclaim, so the request goes to the collector, which decides when; nobody waits for it.
    private static void AskToUnloadUnusedAssets() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);

    private static void StartOnHost(IEnumerator routine, string caller)
    {
        var host = EnvHelper.MainBehaviour;
        if (host is null)
        {
            Debug.LogError("[" + caller + "] " + NoHostText);
            return;
        }
        host.StartCoroutine(routine);
    }
}
