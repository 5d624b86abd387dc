/*
 * Checks how AssetLoader_Runtime turns asset paths into bundle loads, counts them per path and
 * hands references back to the bundle cache. The constructor maps two paths to ui.bundle, which
 * depends on common.bundle, so loading either path also holds common.bundle. Async loads are
 * stepped by calling Cache.Update by hand, which lets a test place an unload at a chosen stage of
 * a load. The cache is static and shared by the loaders a test creates, while each loader keeps
 * its own Counters. The last tests cover LoadLua, which looks in the live folder before the
 * shipped one.
 */
using System.Text;
using AssetManager;
using Reef.Assets;
using Reef.Core;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Loading;

[Collection(EngineCollection.Name)]
public sealed class AssetLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so counters never carry over;
    /// the world is disposed after each case.
    /// </summary>
    private readonly LoadingWorld world = new();
    private readonly AssetLoader_Runtime loader = new();

    public AssetLoaderTests()
    {
        // Each name after the bundle becomes a text entry; an async test below reads "text of
        // icon" back from the first one.
        world.TextBundle("ui.bundle", "icon", "frame");
        world.TextBundle("common.bundle", "shared");
        var map = new AssetBundleMap();
        map.AddAssetEntity(new AssetEntity { Path = "ui/icon.png", AssetName = "icon", AssetBundleName = "ui.bundle" });
        map.AddAssetEntity(new AssetEntity { Path = "ui/frame.png", AssetName = "frame", AssetBundleName = "ui.bundle" });
        var depend = new AssetBundleDependence();
        depend.AddDepends("ui.bundle", ["common.bundle"]);
        // The cache needs the table itself, because a bundle loaded directly through Cache,
        // without any loader, also has to hold common.bundle.
        LoadingWorld.Cache.Init(depend);
        loader.InitData(map, depend);
    }

    public void Dispose() => world.Dispose();

    private static AssetBundleLoader Cache => LoadingWorld.Cache;

    /// <summary>
    /// Counter and bundle count move in step here: two loads give 2 and 2, one unload brings both
    /// to 1. The key is the lower-cased path, so three spellings meet in one entry.
    /// </summary>
    [Fact]
    public void Two_loads_of_one_path_in_different_case_share_one_counter_and_take_two_bundle_references()
    {
        var a = loader.LoadAsset("UI/Icon.png", typeof(TextAsset));
        var b = loader.LoadAsset<TextAsset>("ui/icon.png");

        Assert.Same(a, b);
        var counter = Assert.Single(loader.Counters).Value;
        Assert.Equal(2, counter.counter);
        Assert.Equal("ui/icon.png", counter.path);
        Assert.Equal("ui.bundle", counter.bundleName);
        Assert.Equal(2, LoadingWorld.Count("ui.bundle"));
        Assert.Equal(2, LoadingWorld.Count("common.bundle"));

        loader.UnloadAsset("ui/ICON.png");

        Assert.Equal(1, counter.counter);
        Assert.Equal(1, LoadingWorld.Count("ui.bundle"));
        Assert.Equal(1, LoadingWorld.Count("common.bundle"));
    }

    [Fact]
    public void A_path_the_map_lacks_warns_and_counts_nothing()
    {
        using var cap = new LogCapture();
        // Starts non-null so that the later null check proves the callback was handed null; the
        // flag separately proves that it ran.
        Object? got = new TextAsset("placeholder");
        var ran = false;

        Assert.Null(loader.LoadAsset("UI/None.png", typeof(Object)));
        // An unknown path completes without a Cache.Update: the handle is already finished,
        // carries the error text and has run its callback.
        var handle = loader.LoadAssetAsync("UI/None.png", typeof(Object), o => { got = o; ran = true; })!;
        loader.UnloadAsset("UI/None.png");

        Assert.True(ran);
        Assert.Null(got);
        Assert.True(handle.finish);
        Assert.Equal("Can not find asset in AssetNameCfg:UI/None.png", handle.error);
        // One warning per call, in call order: the synchronous load, the async load, the unload.
        // The first two keep the caller's spelling, while the unload reports the lower-cased key.
        Assert.Equal(
            ["AssetNameCfg.GetEntity ret null UI/None.png", "Can not find asset in AssetNameCfg:UI/None.png", "asset 未缓存?!ui/none.png"],
            cap.Messages(LogLevel.Warning));
        Assert.Empty(loader.Counters);
        Assert.Empty(Cache.GetLoadedAssetBundles());
    }

    /// <summary>
    /// InitData is not called here. The single expected warning belongs to LoadAsset, so
    /// CheckAssetExist must answer false silently.
    /// </summary>
    [Fact]
    public void Without_an_asset_map_every_path_is_unknown()
    {
        var bare = new AssetLoader_Runtime();
        using var cap = new LogCapture();

        Assert.Null(bare.LoadAsset<TextAsset>("ui/icon.png"));
        Assert.False(bare.CheckAssetExist("ui/icon.png"));

        Assert.Equal(["AssetNameCfg.GetEntity ret null ui/icon.png"], cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Releasing_an_asset_cancels_its_async_load_in_flight_even_while_another_load_remains()
    {
        loader.LoadAsset("ui/icon.png", typeof(Object));
        var calls = 0;
        var handle = loader.LoadAssetAsync("ui/icon.png", typeof(Object), _ => calls++)!;

        loader.UnloadAsset("ui/icon.png");
        // Three updates are enough for an uncancelled load to call back, as the completed async
        // load below shows, so zero calls here means the load was cancelled and not merely slow.
        for (var i = 0; i < 3; i++)
            Cache.Update();

        Assert.Equal(0, calls);
        Assert.True(handle.IsRelease);
        Assert.Equal(1, loader.Counters["ui/icon.png"].counter);
        // The unload was the cancelled load's, which never took a reference: the synchronous load keeps its own,
        // so the object it handed out stays alive, and gives it back with the next unload.
        Assert.Equal(1, LoadingWorld.Count("ui.bundle"));

        loader.UnloadAsset("ui/icon.png");

        Assert.Empty(loader.Counters);
        Assert.Empty(Cache.GetLoadedAssetBundles());
    }

    [Fact]
    public void An_unload_of_an_async_load_that_has_not_reached_its_bundle_does_not_take_another_loads_reference()
    {
        var handle = loader.LoadAssetAsync<TextAsset>("ui/icon.png", null)!;
        var other = new AssetLoader_Runtime();
        // This loader gets its map through the dictionary directly, so the key has to be written
        // in lower case to match the lookup.
        other.InitData(new AssetBundleMap { AssetNameDict = { ["ui/frame.png"] = new AssetEntity { Path = "ui/frame.png", AssetName = "frame", AssetBundleName = "ui.bundle" } } }, null);
        Assert.NotNull(other.LoadAsset("ui/frame.png", typeof(Object)));

        // The async load has taken no reference yet, so the single one on ui.bundle belongs to the
        // other loader. Releasing it here would drop the count to 0 and unload a bundle still in
        // use.
        loader.UnloadAsset("ui/icon.png");
        for (var i = 0; i < 3; i++)
            Cache.Update();

        Assert.True(handle.IsRelease);
        Assert.Equal(1, LoadingWorld.Count("ui.bundle"));
        Assert.Empty(loader.Counters);
    }

    [Fact]
    public void Unloads_of_two_pending_async_loads_of_one_path_give_back_every_reference_that_was_taken()
    {
        var first = loader.LoadAssetAsync<TextAsset>("ui/icon.png", null)!;
        var second = loader.LoadAssetAsync<TextAsset>("ui/icon.png", null)!;

        // The unload cancels the latest load, so the reference that is not taken is that one's.
        loader.UnloadAsset("ui/icon.png");
        for (var i = 0; i < 3; i++)
            Cache.Update();
        // The counter went from 2 to 1: the second handle is cancelled, while the first runs on,
        // gets its asset and holds the one reference that the next unload returns.
        Assert.True(second.IsRelease);
        Assert.NotNull(first.asset);
        Assert.Equal(1, LoadingWorld.Count("ui.bundle"));

        loader.UnloadAsset("ui/icon.png");

        Assert.Empty(loader.Counters);
        Assert.Empty(Cache.GetLoadedAssetBundles());
    }

    /// <summary>
    /// Two single unloads and one UnloadAssetAll must end in the same state. Both callbacks add to
    /// one tally, so a callback from either load would show.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Releasing_every_load_of_two_pending_async_loads_cancels_both_and_leaves_no_reference(bool releaseAll)
    {
        var calls = 0;
        var first = loader.LoadAssetAsync<TextAsset>("ui/icon.png", _ => calls++)!;
        var second = loader.LoadAssetAsync<TextAsset>("ui/icon.png", _ => calls++)!;

        if (releaseAll)
        {
            loader.UnloadAssetAll();
        }
        else
        {
            loader.UnloadAsset("ui/icon.png");
            loader.UnloadAsset("ui/icon.png");
        }
        for (var i = 0; i < 4; i++)
            Cache.Update();

        Assert.Equal(0, calls);
        Assert.True(first.IsRelease);
        Assert.True(second.IsRelease);
        Assert.Empty(loader.Counters);
        Assert.Empty(Cache.GetLoadedAssetBundles());
    }

    [Fact]
    public void Releasing_a_load_that_took_its_reference_but_has_not_called_back_gives_the_reference_back_and_cancels_it()
    {
        var calls = 0;
        var handle = loader.LoadAssetAsync<TextAsset>("ui/icon.png", _ => calls++)!;
        // Two updates bring the load to the stage between its steps: the bundle reference is
        // taken, as the next assertion shows, but the callback has not run. A third update would
        // finish the load.
        Cache.Update();
        Cache.Update();
        Assert.Equal(1, LoadingWorld.Count("ui.bundle"));

        // Raises the counter to 2, so the unload that follows leaves the entry in place and must
        // choose the async load's reference to return.
        loader.LoadAsset("ui/icon.png", typeof(Object));
        loader.UnloadAsset("ui/icon.png");
        Cache.Update();

        Assert.Equal(0, calls);
        Assert.True(handle.IsRelease);
        // The synchronous load still holds its reference; the async load gave back the one it had taken.
        Assert.Equal(1, LoadingWorld.Count("ui.bundle"));
        loader.UnloadAsset("ui/icon.png");
        Assert.Empty(Cache.GetLoadedAssetBundles());
    }

    [Fact]
    public void A_synchronous_load_after_an_async_one_leaves_the_handle_and_the_next_release_resets_it()
    {
        var handle = loader.LoadAssetAsync("ui/icon.png", typeof(Object), null)!;
        loader.LoadAsset("ui/icon.png", typeof(Object));
        var counter = loader.Counters["ui/icon.png"];
        // The counter keeps the pending handle even though a synchronous load came later. That is
        // why the next unload cancels the async load and lowers the counter from 2 to 1.
        Assert.Same(handle, counter.async);

        loader.UnloadAsset("ui/icon.png");

        Assert.True(handle.IsRelease);
        Assert.Equal(1, counter.counter);
    }

    [Fact]
    public void An_async_counted_load_finishes_with_the_object_and_its_release_gives_the_reference_back()
    {
        Object? got = null;
        loader.LoadAssetAsync<TextAsset>("ui/icon.png", o => got = o);
        for (var i = 0; i < 3; i++)
            Cache.Update();
        Assert.Equal("text of icon", ((TextAsset)got!).text);
        Assert.Equal(1, LoadingWorld.Count("ui.bundle"));

        loader.UnloadAsset("ui/icon.png");

        Assert.Empty(Cache.GetLoadedAssetBundles());
        Assert.Empty(loader.Counters);
    }

    [Fact]
    public void UnloadAssetAll_with_a_counter_of_three_releases_the_bundle_three_times_and_empties_the_table()
    {
        loader.LoadAsset("ui/icon.png", typeof(Object));
        loader.LoadAsset("ui/icon.png", typeof(Object));
        loader.LoadAsset("ui/icon.png", typeof(Object));
        // Loaded past the loader, so its counter stays at 3 while the bundle stands at 4.
        // UnloadAssetAll must return exactly 3, leaving this reference and the one it holds on
        // common.bundle.
        Cache.LoadAssetBundle("ui.bundle");
        Assert.Equal(4, LoadingWorld.Count("ui.bundle"));

        loader.UnloadAssetAll();

        Assert.Empty(loader.Counters);
        Assert.Equal(1, LoadingWorld.Count("ui.bundle"));
        Assert.Equal(1, LoadingWorld.Count("common.bundle"));
    }

    [Fact]
    public void A_counter_taken_before_a_global_release_gives_back_nothing_of_the_bundle_loaded_again_after_it()
    {
        loader.LoadAsset("ui/icon.png", typeof(Object));
        // Empties the cache while the loader still counts its load, which leaves a counter whose
        // reference no longer exists.
        Cache.Release(true);
        var reloaded = new AssetLoader_Runtime();
        reloaded.InitData(new AssetBundleMap { AssetNameDict = { ["ui/frame.png"] = new AssetEntity { Path = "ui/frame.png", AssetName = "frame", AssetBundleName = "ui.bundle" } } }, null);
        reloaded.LoadAsset("ui/frame.png", typeof(Object));

        // The stale counter must not touch the reference that the reloaded loader holds. The load
        // after it takes a fresh reference, and UnloadAssetAll returns just that one, so the count
        // ends at 1.
        loader.UnloadAsset("ui/icon.png");
        loader.LoadAsset("ui/icon.png", typeof(Object));
        loader.UnloadAssetAll();

        Assert.Equal(1, LoadingWorld.Count("ui.bundle"));
        Assert.Empty(loader.Counters);
    }

    [Fact]
    public void Releases_of_an_uncounted_path_warn_and_release_nothing()
    {
        // The bundle is held through the cache but has no counter in the loader. The unload goes
        // by the loader's own table, so this reference must survive.
        Cache.LoadAssetBundle("ui.bundle");
        using var cap = new LogCapture();

        loader.UnloadAsset("UI/Icon.png");

        Assert.Equal(["asset 未缓存?!ui/icon.png"], cap.Messages(LogLevel.Warning));
        Assert.Equal(1, LoadingWorld.Count("ui.bundle"));
    }

    /// <summary>
    /// The key name is what follows the last forward slash. A backslash does not split: "x\y/z"
    /// gives "z", but "x\y" stays whole.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", "c")]
    [InlineData("abc", "abc")]
    [InlineData("x\\y/z", "z")]
    [InlineData("x\\y", "x\\y")]
    public void A_compiled_chunk_deciphers_with_the_key_name_of_its_module_path(string module, string keyName)
    {
        // Backslashes are doubled so that the Lua string literal still spells the module path.
        var source = "return '" + module.Replace("\\", "\\\\") + "'";
        // Sealed under the expected key name, so LoadLua gets the source back just when it derives
        // the same name from the module path.
        LoadingWorld.WriteFile(Path.Combine(world.LiveSrc, module + ".luac.bytes"),
            ContentEnvelope.Seal(Encoding.UTF8.GetBytes(source), keyName, LoadingWorld.Keys));
        // LoadLua takes the name by reference; a copy keeps the module path intact for checking
        // that the name comes back unchanged.
        var name = module;

        var bytes = loader.LoadLua(ref name);

        Assert.Equal(source, Encoding.UTF8.GetString(bytes!));
        Assert.Equal(module, name);
        Assert.Equal(keyName, AssetLoaderChunks.KeyName(module));
    }

    [Fact]
    public void Chunks_are_read_from_the_live_folder_first_then_from_the_shipped_folder()
    {
        LoadingWorld.Chunk(world.LiveSrc, "game/main", "return 'live'");
        LoadingWorld.Chunk(world.ShippedSrc, "game/main", "return 'shipped'");
        LoadingWorld.Chunk(world.ShippedSrc, "game/extra", "return 'shipped extra'");
        string main = "game/main", extra = "game/extra";

        Assert.Equal("return 'live'", Encoding.UTF8.GetString(loader.LoadLua(ref main)!));
        Assert.Equal("return 'shipped extra'", Encoding.UTF8.GetString(loader.LoadLua(ref extra)!));
        // IsLuaFileExist does not follow the fallback of LoadLua: the extra chunk loads from the
        // shipped folder, yet it is reported as absent.
        Assert.True(loader.IsLuaFileExist(ref main));
        Assert.False(loader.IsLuaFileExist(ref extra));
    }

    [Fact]
    public void A_chunk_that_neither_folder_holds_warns_with_the_shipped_path_and_gives_null()
    {
        using var cap = new LogCapture();
        var name = "game/none";

        Assert.Null(loader.LoadLua(ref name));

        // With neither folder holding the chunk, the warning names the shipped path, the last one
        // tried. More text follows the three spaces, hence the prefix check.
        var shipped = ResourceLoaderConfig.StreamingSrcPath + "/game/none.luac.bytes";
        var warning = Assert.Single(cap.Messages(LogLevel.Warning));
        Assert.StartsWith("load assetname error:" + shipped + "   ", warning);
    }

    [Theory]
    [InlineData("other key")]
    [InlineData("empty")]
    [InlineData("header only")]
    public void A_chunk_that_does_not_decipher_fails_naming_its_file(string damage)
    {
        var path = Path.Combine(world.LiveSrc, "game/main.luac.bytes");
        // Sealed under "other", while the loader derives "main" from game/main, so the key cannot
        // match.
        var sealedOther = ContentEnvelope.Seal(Encoding.UTF8.GetBytes("return 1"), "other", LoadingWorld.Keys);
        // The default arm serves "header only": it keeps the first MagicCodeLength bytes and no
        // content after them.
        LoadingWorld.WriteFile(path, damage switch
        {
            "other key" => sealedOther,
            "empty" => [],
            _ => sealedOther[..ContentKeys.MagicCodeLength],
        });
        var name = "game/main";

        // A chunk that exists but cannot be deciphered throws, unlike a missing one, which gives
        // null and a warning.
        var e = Assert.Throws<Reef.Lua.LuaChunkException>(() => loader.LoadLua(ref name));

        // Separators are normalised because Path.Combine and the loader may join with different
        // ones.
        Assert.EndsWith("game/main.luac.bytes", e.FileName.Replace('\\', '/'));
        Assert.Contains("does not decipher", e.Reason);
    }
}
