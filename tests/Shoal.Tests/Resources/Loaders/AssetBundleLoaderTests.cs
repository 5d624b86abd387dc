/*
 * Checks the cache of loaded asset bundles: reference counts, dependencies, asynchronous loads,
 * and the refusal of bad names and files. A test writes small bundles through LoadingWorld, gives
 * the cache a dependency table by Init if one is needed, and then loads and unloads. A load counts
 * a reference on the bundle and on what it depends on, an unload takes them back, and a record
 * goes away at zero. Asynchronous loads move forward only through Update, so the tests call it
 * step by step.
 */
using AssetManager;
using Reef.Assets;
using Reef.Core;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Loading;

[Collection(EngineCollection.Name)]
public sealed class AssetBundleLoaderTests : IDisposable
{
    private readonly LoadingWorld world = new();

    public void Dispose() => world.Dispose();

    private static AssetBundleLoader Cache => LoadingWorld.Cache;

    // A needs B throughout; "load X" and "unload X" act on the cache, the expected counts follow (0 = not loaded).
    public static TheoryData<string, int, int> CountCases => new()
    {
        { "load A", 1, 1 },
        { "load A,load A", 2, 2 },
        { "load A,load A,unload A", 1, 1 },
        { "load A,load A,unload A,unload A", 0, 0 },
        { "load A,load A,load B", 2, 3 },
        { "load B", 0, 1 },
        { "load A,unload B", 1, 0 },
        { "load A,load B,unload A", 0, 1 },
        { "unload A", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(CountCases))]
    public void Bundle_counts_follow_loads_and_unloads_through_the_dependency(string steps, int countA, int countB)
    {
        Dependent();

        // Loading A twice and B once leaves B at 3, one for each load of A and one of its own.
        // After "load A,unload B" B is gone although A is still loaded: the count doesn't record
        // who holds a reference.
        foreach (var step in steps.Split(','))
        {
            var parts = step.Split(' ');
            if (parts[0] == "load")
                Assert.NotNull(Cache.LoadAssetBundle(parts[1]));
            else
                Cache.UnloadAssetBundle(parts[1]);
        }

        Assert.Equal(countA, LoadingWorld.Count("A"));
        Assert.Equal(countB, LoadingWorld.Count("B"));
    }

    [Fact]
    public void Loading_twice_logs_one_load_and_the_last_unload_logs_and_removes_the_bundle()
    {
        world.TextBundle("A", "a1");
        using var cap = new LogCapture();

        Cache.LoadAssetBundle("A");
        Cache.LoadAssetBundle("A");
        Cache.UnloadAssetBundle("A");
        Assert.Equal(1, LoadingWorld.Count("A"));
        Cache.UnloadAssetBundle("A");

        // Read after the last unload, so the single matches also show that neither the second load
        // nor the first unload logged these lines.
        var info = cap.Messages(LogLevel.Info);
        Assert.Single(info, m => m == "[AssetBundleLoader] Load AssetBundle OK : A");
        Assert.Single(info, m => m == "[AssetBundleLoader] Unload : A");
        Assert.Null(Cache.GetAssetBundleLoader("A"));
    }

    [Fact]
    public void Unloading_a_bundle_releases_its_dependency_first()
    {
        Dependent();
        Cache.LoadAssetBundle("A");
        using var cap = new LogCapture();

        Cache.UnloadAssetBundle("A");

        // The log order stands for the release order: the dependency's line comes before that of
        // the bundle that needed it.
        Assert.Equal(["[AssetBundleLoader] Unload : B", "[AssetBundleLoader] Unload : A"],
            cap.Messages(LogLevel.Info).Where(m => m.Contains("Unload :")).ToArray());
    }

    [Fact]
    public void Release_without_objects_keeps_them_usable_and_the_next_load_opens_the_file_again()
    {
        var path = world.TextBundle("A", "a1");
        var text = (TextAsset)Cache.LoadAsset("A", "a1", typeof(TextAsset))!;
        // The file stays open as long as its bundle is loaded, which is why Release has to close
        // it.
        Assert.Equal(1, LoadingWorld.OpenHandles(path));

        Cache.Release(false);

        Assert.Empty(Cache.GetLoadedAssetBundles());
        Assert.Equal(0, LoadingWorld.OpenHandles(path));
        Assert.False(text.IsDestroyed);
        // The object outlives its bundle: the text is still readable though the file is closed.
        Assert.Equal("text of a1", text.text);

        var again = Cache.LoadAsset("A", "a1", typeof(TextAsset));
        Assert.NotNull(again);
        // Release dropped the record with its cached objects, so the same name yields a new object
        // beside the old one, which still lives.
        Assert.NotSame(text, again);
        Assert.Equal(1, LoadingWorld.OpenHandles(path));
    }

    [Fact]
    public void Release_with_objects_destroys_what_was_loaded_and_keeps_the_dependency_table()
    {
        Dependent();
        var text = Cache.LoadAsset<TextAsset>("A", "a1")!;

        Cache.Release(true);

        Assert.True(text.IsDestroyed);
        Assert.Empty(Cache.GetLoadedAssetBundles());
        // Release clears bundles, not the table, so later loads find their dependencies without
        // another Init.
        Assert.Equal(["B"], Cache.GetDependencies("A"));
    }

    [Fact]
    public void An_empty_bundle_name_warns_and_takes_no_reference_and_its_async_handle_is_finished_at_once()
    {
        using var cap = new LogCapture();
        var ran = false;

        Assert.Null(Cache.LoadAsset("", "x", typeof(Object)));
        Assert.Null(Cache.LoadAsset<TextAsset>(null, "x"));
        var handle = Cache.LoadAssetAsync("", "x", typeof(Object), o => ran = o is null);

        // Two warnings for three calls: the synchronous loads log the text, while the asynchronous
        // one reports it through handle.error, and does so without waiting for an Update.
        Assert.Equal(2, cap.Messages(LogLevel.Warning).Count(m => m == "assetBundleName Can not be Empty"));
        Assert.True(handle.finish);
        Assert.True(ran);
        Assert.Equal("assetBundleName Can not be Empty", handle.error);
        Assert.Empty(Cache.GetLoadedAssetBundles());
    }

    [Fact]
    public void An_async_load_finishes_in_the_third_update_and_its_reference_belongs_to_the_caller()
    {
        Dependent();
        Object? got = null;
        var handle = Cache.LoadAssetAsync<TextAsset>("A", "a1", o => got = o);

        // The load takes three updates. After the first no bundle is there, the second opens A and
        // B and counts them, and the third fetches the asset, runs the callback and sets finish.
        Cache.Update();
        Assert.Null(Cache.GetAssetBundleLoader("A"));
        Cache.Update();
        Assert.Equal(1, LoadingWorld.Count("A"));
        Assert.Equal(1, LoadingWorld.Count("B"));
        Assert.False(handle.finish);
        Cache.Update();

        Assert.True(handle.finish);
        Assert.Equal("text of a1", ((TextAsset)got!).text);
        Assert.Same(got, handle.asset);
        // The cache doesn't give the reference back when the load finishes; the caller has to
        // unload, which releases B as well.
        Cache.UnloadAssetBundle("A");
        Assert.Empty(Cache.GetLoadedAssetBundles());
    }

    [Fact]
    public void Async_loads_run_through_the_engine_frame_when_the_facade_updates_them()
    {
        world.TextBundle("A", "a1");
        Object? got = null;
        new GameObject("frame hook").AddComponent<FrameHook>();
        Cache.LoadAssetAsync("A", "a1", typeof(TextAsset), o => got = o);

        var frames = 0;
        // The limit of 10 frames keeps a load that never finishes from hanging the test.
        while (got is null && frames < 10)
        {
            Engine.Step(LoadingWorld.Dt);
            frames++;
        }

        Assert.Equal(3, frames);
    }

    [Fact]
    public void A_pending_async_load_dropped_by_release_never_calls_back()
    {
        world.TextBundle("A", "a1");
        var runs = 0;
        var handle = Cache.LoadAssetAsync("A", "a1", typeof(Object), _ => runs++);
        Cache.Update();

        Cache.Release(true);
        // Five updates are more than the three a load needs, so a request that had survived
        // Release would have called back by now.
        for (var i = 0; i < 5; i++)
            Cache.Update();

        Assert.Equal(0, runs);
        Assert.False(handle.finish);
        Assert.Empty(Cache.GetLoadedAssetBundles());
    }

    [Fact]
    public void An_async_load_whose_bundle_file_is_missing_finishes_with_null_and_the_error_and_the_others_go_on()
    {
        world.TextBundle("A", "a1");
        var results = new List<string>();
        var missing = Cache.LoadAssetAsync("nowhere.bundle", "x", typeof(Object), o => results.Add("missing:" + (o is null)));
        var present = Cache.LoadAssetAsync("A", "a1", typeof(Object), o => results.Add("present:" + (o is null)));
        using var cap = new LogCapture();

        for (var i = 0; i < 3; i++)
            Cache.Update();

        // The callbacks run in the order of the requests, and the failed one doesn't stop the
        // next. Unlike a synchronous load, a missing file raises nothing here; it reaches the
        // caller as null plus handle.error.
        Assert.Equal(["missing:True", "present:False"], results);
        Assert.True(missing.finish);
        Assert.Contains("nowhere.bundle", missing.error);
        Assert.Null(present.error);
        Assert.Contains(cap.Messages(LogLevel.Warning), m => m.Contains("nowhere.bundle"));
    }

    [Fact]
    public void A_synchronous_load_of_a_missing_bundle_file_raises_the_file_error_after_counting_the_dependencies()
    {
        world.TextBundle("B", "b1");
        Cache.Init(Table(("A", ["B"])));

        Assert.Throws<FileNotFoundException>(() => Cache.LoadAsset("A", "a1", typeof(Object)));

        // Dependencies are counted before the bundle's own file is opened, so B keeps its
        // reference when opening A throws, while A gets no record.
        Assert.Equal(1, LoadingWorld.Count("B"));
        Assert.Null(Cache.GetAssetBundleLoader("A"));
    }

    [Fact]
    public void A_bundle_scrambled_with_another_key_is_refused_and_its_file_closed_at_once()
    {
        var writer = new BundleWriter("A");
        writer.AddText("a1", "x");
        var bytes = writer.ToArray();
        // The cache descrambles with the bundle's own name, "A", so bytes 64 to 127 come out wrong
        // and the content is not accepted as a bundle.
        XorEncrypt.Xor256(bytes, "other-name");
        var path = Path.Combine(world.LiveSrc, "A");
        File.WriteAllBytes(path, bytes);

        Assert.Null(Cache.LoadAssetBundle("A"));
        Assert.Null(Cache.LoadAsset("A", "a1", typeof(Object)));

        // A refused bundle leaves no record through which its file could be closed later, so it
        // must be closed during the load.
        Assert.Equal(0, LoadingWorld.OpenHandles(path));
        Assert.Empty(Cache.GetLoadedAssetBundles());
    }

    [Fact]
    public void A_fetch_of_a_name_the_bundle_lacks_through_GetAsync_caches_the_null_and_warns()
    {
        world.TextBundle("A", "a1");
        var record = Cache.LoadAssetBundle("A")!;
        using var cap = new LogCapture();
        var calls = 0;

        // The callback adds 1 for null and 100 for an object, so a total of 1 means exactly one
        // call, with null.
        var routine = record.GetAsync("absent", typeof(Object), o => calls += o is null ? 1 : 100);
        // MoveNext returns false on the first step: the routine runs to its end without a pause.
        Assert.False(routine.MoveNext());

        Assert.Equal(1, calls);
        Assert.Contains("[ABLoader] Load absent is null from ab A", cap.Messages(LogLevel.Warning));
        Assert.True(record.AllObjs.ContainsKey("absent"));
        Assert.Null(record.Get("absent", typeof(Object)));
        // Unlike GetAsync, Get doesn't store a failed lookup, so "unknown" gets no entry in
        // AllObjs.
        Assert.Null(record.Get("unknown", typeof(Object)));
        Assert.False(record.AllObjs.ContainsKey("unknown"));
    }

    [Fact]
    public void Get_serves_a_cached_object_whatever_type_is_asked_and_the_typed_get_then_gives_null()
    {
        world.TextBundle("A", "a1");
        var record = Cache.LoadAssetBundle("A")!;
        var text = record.Get("a1", typeof(TextAsset));

        // Objects are cached by name alone, and the type matters only for the first fetch. The
        // generic Get casts what it finds, hence null for Texture2D.
        Assert.Same(text, record.Get("a1", typeof(Texture2D)));
        Assert.Null(record.Get<Texture2D>("a1"));
        Assert.Same(text, record.Get<TextAsset>("a1"));
    }

    [Fact]
    public void LoadAll_fills_the_cache_only_while_it_is_empty()
    {
        world.TextBundle("A", "a1", "a2", "a3");
        var record = Cache.LoadAssetBundle("A")!;
        record.Get("a2", typeof(Object));

        record.LoadAll();
        // One cached object is enough to make LoadAll do nothing, so AllObjs may be incomplete
        // after it; a1 and a3 are missing here.
        Assert.Equal(["a2"], record.AllObjs.Keys);

        var other = world.TextBundle("C", "c1", "c2");
        var all = Cache.LoadAllAsset("C")!;
        Assert.Equal(["c1", "c2"], all.Keys);
        // LoadAllAsset returns the record's own dictionary, not a copy, so a caller that changes
        // it changes the cache.
        Assert.Same(all, Cache.GetAssetBundleLoader("C")!.AllObjs);
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void Progress_is_zero_for_unknown_and_loaded_bundles()
    {
        Dependent();
        Assert.Equal(0f, Cache.GetProgress("A"));
        Cache.LoadAssetBundle("A");
        // Progress is 0 after the load as well as before, so it can't tell a loaded bundle from an
        // unknown one.
        Assert.Equal(0f, Cache.GetProgress("A"));
        Assert.Equal(0f, Cache.GetProgress("B"));
    }

    [Fact]
    public void While_in_game_unloads_change_nothing_and_are_not_made_up_afterwards()
    {
        world.TextBundle("A", "a1");
        Cache.LoadAssetBundle("A");
        Cache.LoadAssetBundle("A");

        ResourceLoader.InGame = true;
        Cache.UnloadAssetBundle("A");
        Cache.UnloadAssetBundle("A");
        Assert.Equal(2, LoadingWorld.Count("A"));

        ResourceLoader.InGame = false;
        Cache.UnloadAssetBundle("A");
        // The count goes from 2 to 1 by this unload alone; the two made while InGame was set are
        // lost, not queued.
        Assert.Equal(1, LoadingWorld.Count("A"));
    }

    [Fact]
    public void A_dependency_cycle_is_skipped_with_an_error_and_loads_and_unloads_stay_paired()
    {
        world.TextBundle("A", "a1");
        world.TextBundle("B", "b1");
        Cache.Init(Table(("A", ["B"]), ("B", ["A"])));
        using var cap = new LogCapture();

        Assert.NotNull(Cache.LoadAssetBundle("A"));
        // GetProgress has to get through the cycle too and return instead of recursing without
        // end.
        Assert.Equal(0f, Cache.GetProgress("A"));

        // Loading A counts B, whose dependency on A is skipped, so A isn't counted a second time.
        // The unload skips the same link, which brings both counts back to zero.
        Assert.Equal(1, LoadingWorld.Count("A"));
        Assert.Equal(1, LoadingWorld.Count("B"));
        Assert.Contains("circular reference    A----B", cap.Messages(LogLevel.Error));

        Cache.UnloadAssetBundle("A");
        Assert.Empty(Cache.GetLoadedAssetBundles());
    }

    [Fact]
    public void A_bundle_that_lists_itself_loads_once_with_an_error()
    {
        world.TextBundle("A", "a1");
        Cache.Init(Table(("A", ["A"])));
        using var cap = new LogCapture();

        Cache.LoadAssetBundle("A");

        Assert.Equal(1, LoadingWorld.Count("A"));
        // Comparing the whole list also shows that the error is logged once and that no other
        // error goes with it.
        Assert.Equal(["circular reference    A----A"], cap.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("../outside.bundle")]
    [InlineData("ui/../../outside.bundle")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("ui\\..\\..\\outside.bundle")]
    public void A_bundle_name_that_leaves_the_live_source_folder_is_refused_before_any_reference_is_taken(string name)
    {
        world.TextBundle("B", "b1");
        var outside = new BundleWriter("../outside.bundle");
        outside.AddText("o", "secret");
        var bytes = outside.ToArray();
        XorEncrypt.Xor256(bytes, "../outside.bundle");
        // A real bundle scrambled under the first name lies outside, so that name is refused for
        // where it leads and not because the content is missing or unreadable.
        File.WriteAllBytes(Path.Combine(world.Persistent, "outside.bundle"), bytes);
        // The refused name depends on B, whose file exists. The empty cache at the end thus proves
        // that the name is checked before dependencies are counted.
        Cache.Init(Table((name, ["B"])));
        using var cap = new LogCapture();

        Assert.Null(Cache.LoadAssetBundle(name));
        Assert.Null(Cache.LoadAllAsset(name));

        Assert.Empty(Cache.GetLoadedAssetBundles());
        Assert.Equal(2, cap.Messages(LogLevel.Warning).Count(m => m.StartsWith("bundle name refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_reference_taken_before_a_global_release_does_not_release_the_bundle_loaded_after_it()
    {
        world.TextBundle("A", "a1");
        Cache.LoadAssetBundle("A");
        var before = Cache.Generation;

        Cache.Release(true);
        Cache.LoadAssetBundle("A");
        // The reference dates from before Release, whose new generation makes it stale, so this
        // unload is ignored. Without the number it would take away the reference of the bundle
        // loaded afterwards.
        Cache.UnloadAssetBundle("A", before);

        Assert.Equal(1, LoadingWorld.Count("A"));
        Cache.UnloadAssetBundle("A", Cache.Generation);
        Assert.Empty(Cache.GetLoadedAssetBundles());
    }

    // The host's per-frame hook in miniature: the facade's update once per frame.
    private sealed class FrameHook : Behaviour
    {
        protected override void OnUpdate() => ResourceLoader.Update();
    }

    /// <summary>
    /// Writes both files and makes A depend on B. It must run before the first load, since the
    /// cache looks dependencies up in the table given to Init; B has no entry and so needs nothing.
    /// </summary>
    private void Dependent()
    {
        world.TextBundle("A", "a1", "a2");
        world.TextBundle("B", "b1");
        Cache.Init(Table(("A", ["B"])));
    }

    private static AssetBundleDependence Table(params (string Name, string[] Deps)[] entries)
    {
        var table = new AssetBundleDependence();
        foreach (var (n, d) in entries)
            table.AddDepends(n, d);
        return table;
    }
}
