using Reef.Core;
using Object = Reef.Core.Object;

namespace Reef.Assets;

/// <summary>
/// A loaded bundle file. It keeps the stream it was opened on and reads an object's bytes only when the object
/// is first asked for; decoded objects are cached per entry. Loaded bundles are registered by their stored
/// name, which is how references into other bundles resolve. <see cref="Unload"/> closes the stream and
/// unregisters the bundle; the bundle then counts as destroyed.
/// </summary>
public sealed class AssetBundle : Object
{
    static AssetBundle() => StaticState.Register(typeof(AssetBundle), ResetForTests);

    private static readonly object RegistryGate = new();
    private static readonly Dictionary<string, AssetBundle> Loaded = new(StringComparer.Ordinal);

    private readonly BundleFile file;
    // Entries by the name without folders and extension, in stored order: several entries may share one.
    private readonly Dictionary<string, List<BundleEntry>> byShortName = new(StringComparer.Ordinal);
    private readonly Object?[] decoded;
    private readonly bool[] decoding;
    // Entries whose bytes did not decode: asked again while the bundle stays loaded, they answer null at once.
    private readonly bool[] damaged;
    private bool unloaded;

    private AssetBundle(BundleFile file)
    {
        this.file = file;
        name = file.BundleName;
        decoded = new Object?[file.Entries.Count];
        decoding = new bool[file.Entries.Count];
        damaged = new bool[file.Entries.Count];
        foreach (var entry in file.Entries)
        {
            if (!byShortName.TryGetValue(entry.ShortName, out var list)) byShortName.Add(entry.ShortName, list = []);
            list.Add(entry);
        }
    }

    /// <summary>The name the bundle was written under and is registered by.</summary>
    public string bundleName => file.BundleName;

    /// <summary>The name of the main object (the first one), or "" for an empty bundle.</summary>
    public string mainAssetName => file.Entries.Count > 0 ? file.Entries[0].Name : "";

    /// <summary>The table of contents in stored order.</summary>
    public IReadOnlyList<BundleEntry> entries => file.Entries;

    /// <summary>Whether <see cref="Unload"/> has run.</summary>
    public bool isUnloaded => unloaded;

    /// <summary>Bytes read from the stream so far (header, table and the objects read), for diagnostics.</summary>
    public long bytesRead => file.BytesRead;

    /// <summary>
    /// Loads a bundle from a readable, seekable stream, which the bundle keeps until it is unloaded. Null, with a
    /// warning, when the stream holds no valid bundle (wrong key, damage) or a bundle of that name is loaded
    /// already; the stream then still belongs to the caller, who should close it.
    /// </summary>
    public static AssetBundle? LoadFromStream(Stream stream)
    {
        if (TryLoadFromStream(stream, out var bundle, out var error)) return bundle;
        Debug.LogWarning("AssetBundle.LoadFromStream: " + error);
        return null;
    }

    /// <summary>Like <see cref="LoadFromStream"/>, but reports the reason for a refusal instead of logging it.</summary>
    public static bool TryLoadFromStream(Stream stream, out AssetBundle? bundle, out string error)
    {
        ArgumentNullException.ThrowIfNull(stream);
        bundle = null;
        if (!BundleFile.TryOpen(stream, out var file, out error)) return false;
        lock (RegistryGate)
        {
            if (Loaded.ContainsKey(file!.BundleName))
            {
                error = "another bundle named '" + file.BundleName + "' is already loaded";
                return false;
            }
            bundle = new AssetBundle(file);
            Loaded.Add(file.BundleName, bundle);
        }
        return true;
    }

    /// <summary>Opens a bundle file and loads it; null with a warning when the file is missing or refused (then it is closed at once).</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning("AssetBundle.LoadFromFile: cannot open " + path + ": " + e.Message);
            return null;
        }
        if (TryLoadFromStream(stream, out var bundle, out var error)) return bundle;
        stream.Dispose();
        Debug.LogWarning("AssetBundle.LoadFromFile: " + path + ": " + error);
        return null;
    }

    /// <summary>Every bundle loaded now.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles()
    {
        lock (RegistryGate) return Loaded.Values.ToArray();
    }

    /// <summary>The loaded bundle of that name, or null.</summary>
    public static AssetBundle? GetLoadedAssetBundle(string bundleName)
    {
        lock (RegistryGate) return Loaded.GetValueOrDefault(bundleName);
    }

    /// <summary>Unloads every loaded bundle, destroying what was decoded from them when asked to.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var bundle in GetAllLoadedAssetBundles()) bundle.Unload(unloadAllObjects);
    }

    /// <summary>The names of all objects, main object first.</summary>
    public string[] GetAllAssetNames() => file.Entries.Select(e => e.Name).ToArray();

    /// <summary>Whether the bundle holds an object of that name (full name, or the name without folders and extension).</summary>
    public bool Contains(string name) => Find(name) is not null;

    /// <summary>The table record of an object by name, or null.</summary>
    public BundleEntry? GetEntry(string name) => Find(name);

    /// <summary>The names of the other bundles that objects of this one refer to, in first-use order.</summary>
    public string[] GetDependencies() => file.Entries
        .SelectMany(e => e.References)
        .Where(r => !r.IsLocal && r.BundleName != bundleName)
        .Select(r => r.BundleName)
        .Distinct(StringComparer.Ordinal)
        .ToArray();

    /// <summary>The object of that name as any engine object, or null.</summary>
    public Object? LoadAsset(string name) => LoadAsset(name, typeof(Object));

    /// <summary>
    /// The object of that name when its decoded type is type or derives from it; otherwise null. A name without
    /// folders and extension gives the first entry of that name whose object is of the type.
    /// </summary>
    public Object? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!CheckLoaded("LoadAsset " + name)) return null;
        if (name is null) return null;
        var entry = file.Find(name);
        if (entry is not null) return LoadMatching(entry, type, byName: true);
        if (!byShortName.TryGetValue(name, out var sharing)) return null;
        foreach (var candidate in sharing)
        {
            // Among several entries of one name, one without a decoder is not what was asked for.
            var obj = LoadMatching(candidate, type, byName: sharing.Count == 1);
            if (obj is not null) return obj;
        }
        return null;
    }

    /// <summary>The object of that name as a T, or null.</summary>
    public T? LoadAsset<T>(string name) where T : Object => LoadAsset(name, typeof(T)) as T;

    /// <summary>Every object of the bundle that decodes, in stored order.</summary>
    public Object[] LoadAllAssets() => LoadAllAssets(typeof(Object));

    /// <summary>Every object whose decoded type is type or derives from it, in stored order.</summary>
    public Object[] LoadAllAssets(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!CheckLoaded("LoadAllAssets")) return [];
        var result = new List<Object>();
        foreach (var entry in file.Entries)
        {
            var obj = LoadMatching(entry, type, byName: false);
            if (obj is not null) result.Add(obj);
        }
        return result.ToArray();
    }

    /// <summary>Every object that is a T, in stored order.</summary>
    public T[] LoadAllAssets<T>() where T : Object => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    /// <summary>An object's stored bytes, read now and not cached; null when there is no such object or the read fails.</summary>
    public byte[]? LoadRawBytes(string name)
    {
        if (!CheckLoaded("LoadRawBytes " + name)) return null;
        var entry = Find(name);
        return entry is null ? null : ReadEntryBytes(entry);
    }

    /// <summary>
    /// Closes the stream and unregisters the bundle. With unloadAllLoadedObjects the objects decoded from it are
    /// destroyed now; without, they stay alive and usable, and a later load of the bundle decodes new ones.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloaded) return;
        UnloadCore(unloadAllLoadedObjects);
        DestroyNow();
    }

    /// <inheritdoc />
    protected override void ReleaseResources()
    {
        // Destroying the bundle object itself lets its objects live on, as an unload without them does.
        if (!unloaded) UnloadCore(false);
    }

    internal byte[]? ReadEntryBytes(BundleEntry entry)
    {
        var bytes = file.ReadBytes(entry, out var error);
        if (bytes is null) Debug.LogError("AssetBundle " + bundleName + ": cannot read '" + entry.Name + "': " + error);
        return bytes;
    }

    internal void MarkDamaged(BundleEntry entry) => damaged[entry.Index] = true;

    internal Object? ResolveReference(BundleEntry from, BundleReference reference, Type type)
    {
        var target = reference.IsLocal || reference.BundleName == bundleName ? this : GetLoadedAssetBundle(reference.BundleName);
        if (target is null)
        {
            Debug.LogWarning("AssetBundle " + bundleName + ": '" + from.Name + "' refers to '" + reference.ObjectName +
                             "' in bundle '" + reference.BundleName + "', which is not loaded");
            return null;
        }
        var obj = target.LoadAsset(reference.ObjectName, type);
        if (obj is null)
        {
            Debug.LogWarning("AssetBundle " + bundleName + ": '" + from.Name + "' refers to '" + reference.ObjectName +
                             "' in bundle '" + target.bundleName + "', which holds no such " + type.Name);
        }
        return obj;
    }

    /// <summary>Forgets every loaded bundle and restores the built-in decoders (for tests).</summary>
    internal static void ResetForTests()
    {
        UnloadAllAssetBundles(false);
        BundleDecoders.ResetToBuiltIns();
    }

    private BundleEntry? Find(string name) => file.Find(name) ?? (byShortName.TryGetValue(name, out var sharing) ? sharing[0] : null);

    private bool CheckLoaded(string what)
    {
        if (!unloaded) return true;
        Debug.LogWarning("AssetBundle " + bundleName + " is unloaded: " + what);
        return false;
    }

    private Object? LoadMatching(BundleEntry entry, Type type, bool byName)
    {
        if (!BundleDecoders.TryGet(entry.Type, out var produces, out _))
        {
            // Collecting all objects passes over entries that only have raw bytes; asking for one by name is a mistake worth a line.
            if (byName) Debug.LogWarning("AssetBundle " + bundleName + ": no decoder for '" + entry.Name + "' of type " + entry.Type);
            return null;
        }
        // Unrelated types cannot match, so those entries are never read.
        if (!type.IsAssignableFrom(produces) && !produces.IsAssignableFrom(type)) return null;
        var obj = Decode(entry);
        return obj is not null && type.IsInstanceOfType(obj) ? obj : null;
    }

    private Object? Decode(BundleEntry entry)
    {
        var cached = decoded[entry.Index];
        if (cached is not null && IsAlive(cached)) return cached;
        // The reason was logged when the entry was tried.
        if (damaged[entry.Index]) return null;
        if (!BundleDecoders.TryGet(entry.Type, out var produces, out var decoder))
        {
            Debug.LogWarning("AssetBundle " + bundleName + ": no decoder for '" + entry.Name + "' of type " + entry.Type);
            return null;
        }
        if (decoding[entry.Index])
        {
            Debug.LogWarning("AssetBundle " + bundleName + ": '" + entry.Name + "' refers to itself through its references");
            return null;
        }
        decoding[entry.Index] = true;
        Object? obj;
        try
        {
            obj = decoder(new BundleEntryContext(this, entry));
        }
        catch (Exception e)
        {
            Debug.LogException("AssetBundle " + bundleName + ": decoding '" + entry.Name + "' failed:", e);
            obj = null;
        }
        finally
        {
            decoding[entry.Index] = false;
        }
        if (obj is null) return null;
        if (!produces.IsInstanceOfType(obj))
        {
            Debug.LogError("AssetBundle " + bundleName + ": the decoder of " + entry.Type + " made a " + obj.GetType().Name +
                           ", not a " + produces.Name);
            return null;
        }
        if (string.IsNullOrEmpty(obj.name)) obj.name = entry.ShortName;
        decoded[entry.Index] = obj;
        return obj;
    }

    private void UnloadCore(bool unloadAllLoadedObjects)
    {
        unloaded = true;
        lock (RegistryGate)
        {
            if (Loaded.TryGetValue(bundleName, out var registered) && ReferenceEquals(registered, this)) Loaded.Remove(bundleName);
        }
        for (var i = 0; i < decoded.Length; i++)
        {
            var obj = decoded[i];
            decoded[i] = null;
            if (unloadAllLoadedObjects && obj is not null) DestroyImmediate(obj);
        }
        file.Dispose();
    }
}
