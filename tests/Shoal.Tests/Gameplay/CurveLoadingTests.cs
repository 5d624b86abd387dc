/*
 * Loads fish curves by file name through FishingRuntime and checks the path lookup, the cache and
 * the error reports. Content must run before a load that is meant to find something: it writes the
 * bundle and the map, sets the game name and starts the loader. FishingRuntime then looks under
 * the game's res/fish_curve folder, parses the JSON and keeps the curve in DictFishingDatas by
 * file name. That cache and the loader are static state, so the runtime is reset before and after
 * each test.
 */
using Reef.Core;
using Reef.Lua;
using Shoal.Tests.Loading;

namespace Shoal.Tests.Gameplay;

// Curves loaded through the real resource loader from scrambled bundles and a sealed asset map in a temp folder.
[Collection(EngineCollection.Name)]
public sealed class CurveLoadingTests : IDisposable
{
    private const string Bundle = "curves.bundle";

    /// <summary>
    /// Two way points with a top-level Duration of 0, so a loaded curve with another duration got
    /// it from the loading code and not from the file.
    /// </summary>
    private const string Zig =
        "{\"ID\":5,\"Desc\":\"zig\",\"Duration\":0,\"Datas\":[" +
        "{\"WayPoint\":{\"x\":0,\"y\":0,\"z\":0},\"Rotation\":{\"x\":0,\"y\":0,\"z\":0},\"Scale\":{\"x\":1,\"y\":1,\"z\":1},\"Velocity\":1,\"AnimationName\":\"\",\"Duration\":2,\"StaySec\":1}," +
        "{\"WayPoint\":{\"x\":4,\"y\":0,\"z\":0},\"Rotation\":{\"x\":0,\"y\":0,\"z\":0},\"Scale\":{\"x\":1,\"y\":1,\"z\":1},\"Velocity\":1,\"AnimationName\":\"\",\"Duration\":3,\"StaySec\":0}]}";

    private readonly LoadingWorld world;

    public CurveLoadingTests()
    {
        HostState.Reset();
        FishingRuntime.ResetForTests();
        world = new LoadingWorld();
    }

    public void Dispose()
    {
        FishingRuntime.ResetForTests();
        world.Dispose();
        HostState.Reset();
    }

    /// <summary>
    /// Gives Lua a plain number to check: the count of way points, or -1 when no curve came back,
    /// which can't be mistaken for an empty curve's 0.
    /// </summary>
    public static class CurveProbe
    {
        public static int Load(string fileName) => FishingRuntime.LoadFishingDatas(fileName)?.Datas.Count ?? -1;
    }

    // Writes the curve texts into one bundle, maps each under its asset path, and starts the loader.
    private void Content(string game, params (string Path, string Json)[] curves)
    {
        world.Bundle(Bundle, w =>
        {
            foreach (var (path, json) in curves)
                w.AddText(path, json);
        });
        // Each asset has the same name in the bundle and in the map, so the tests can use the full
        // path as the key in Counters.
        world.Map(game, curves.Select(c => (c.Path, c.Path, Bundle)).ToArray());
        world.Depend(game);
        EnvHelper.GameName = game;
        // Comes last, once the bundle, the map and the game name are in place.
        ResourceLoader.Init();
    }

    [Fact]
    public void The_same_file_name_is_loaded_once_and_every_caller_gets_a_copy_of_its_own()
    {
        Content("brelk", ("brelk/res/fish_curve/zig.json", Zig));

        var first = FishingRuntime.LoadFishingDatas("zig.json")!;
        // Spoils the first caller's curve by moving a point and removing another; neither change
        // may reach the cache or the next caller.
        first.Datas[0].WayPoint.x = 50f;
        first.Datas.RemoveAt(1);
        var second = FishingRuntime.LoadFishingDatas("zig.json")!;

        Assert.Equal((5u, 2, 0f), (second.ID, second.Datas.Count, second.Datas[0].WayPoint.x));
        // Duration is 3 although the file says 0. RealDuration is 2 on the curve that came from
        // parsing and 0 on the one handed out from the cache.
        Assert.Equal((3f, 2f, 0f), (first.Duration, first.RealDuration, second.RealDuration));
        // Two loads but a count of 1: the second was answered from the cache without asking the
        // loader.
        Assert.Equal(1, ResourceLoader.Loader!.Counters["brelk/res/fish_curve/zig.json"].counter);
        var cached = FishingRuntime.DictFishingDatas["zig.json"];
        Assert.NotSame(second, cached);
        Assert.Equal(0f, cached.Datas[0].WayPoint.x);
    }

    [Fact]
    public void Without_a_game_name_the_curve_is_looked_up_under_zov()
    {
        Content("", ("zov/res/fish_curve/a.json", Zig));

        var curve = FishingRuntime.LoadFishingDatas("a.json");

        Assert.Equal(2, curve!.Datas.Count);
        Assert.True(ResourceLoader.Loader!.Counters.ContainsKey("zov/res/fish_curve/a.json"));
    }

    [Fact]
    public void A_file_name_in_other_letters_finds_the_same_asset_but_is_parsed_and_cached_under_its_own_name()
    {
        Content("brelk", ("brelk/res/fish_curve/zig.json", Zig));
        FishingRuntime.LoadFishingDatas("zig.json");

        var other = FishingRuntime.LoadFishingDatas("ZIG.json");

        Assert.Equal(2f, other!.RealDuration);
        Assert.Equal(["ZIG.json", "zig.json"], FishingRuntime.DictFishingDatas.Keys.Order(StringComparer.Ordinal));
        // The loader finds the asset whatever the case, but the cache keys keep it. Both names
        // therefore miss the cache once, and each miss adds one to the same asset's count.
        Assert.Equal(2, ResourceLoader.Loader!.Counters["brelk/res/fish_curve/zig.json"].counter);
    }

    [Fact]
    public void The_cache_is_keyed_by_the_file_name_alone_so_a_new_game_name_still_gets_the_first_curve()
    {
        Content("brelk", ("brelk/res/fish_curve/zig.json", Zig));
        FishingRuntime.LoadFishingDatas("zig.json");

        // Nothing is mapped for this game name, so a curve with ID 5 can only come from the cache.
        EnvHelper.GameName = "other";
        var again = FishingRuntime.LoadFishingDatas("zig.json");

        Assert.Equal(5u, again!.ID);
    }

    [Theory]
    [InlineData("gone.json")]
    [InlineData("empty.json")]
    public void A_missing_or_empty_curve_is_reported_and_not_cached(string fileName)
    {
        // One name is absent from the map and the other leads to an empty text; both must end in
        // the same warning and a null result.
        Content("brelk", ("brelk/res/fish_curve/zig.json", Zig), ("brelk/res/fish_curve/empty.json", ""));
        using var cap = new LogCapture();

        var curve = FishingRuntime.LoadFishingDatas(fileName);

        Assert.Null(curve);
        Assert.Contains(fileName + " isn't exists", cap.Messages(LogLevel.Warning));
        Assert.Empty(FishingRuntime.DictFishingDatas);
    }

    [Fact]
    public void A_nil_file_name_counts_as_a_missing_curve()
    {
        Content("brelk", ("brelk/res/fish_curve/zig.json", Zig));
        using var cap = new LogCapture();

        Assert.Null(FishingRuntime.LoadFishingDatas(null));
        // A null name adds nothing to the message, which is why the expected text starts with a
        // space.
        Assert.Contains(" isn't exists", cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Without_a_loader_no_curve_exists()
    {
        // Content isn't called here, so the loader was never started.
        using var cap = new LogCapture();

        Assert.Null(FishingRuntime.LoadFishingDatas("zig.json"));
        Assert.Contains("zig.json isn't exists", cap.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The first case has a wrong value type, the others a lone UTF-16 surrogate. A bad value is
    /// reported under its own field, a bad property name under the object that holds it, and at the
    /// root that is the fish curve file itself.
    /// </summary>
    [Theory]
    [InlineData("{\"Datas\":[{\"Velocity\":\"fast\"}]}", "Datas[0].Velocity must be a number, not string")]
    [InlineData("{\"Desc\":\"\\uD800\"}", "Desc")]
    [InlineData("{\"\\uDFFF\":5}", "the fish curve file")]
    [InlineData("{\"Datas\":[{\"WayPoint\":{\"x\":1,\"\\uDC00\":2}}]}", "Datas[0].WayPoint")]
    [InlineData("{\"Datas\":[{\"AnimationName\":\"\\uDBFF\"}]}", "Datas[0].AnimationName")]
    public void A_malformed_curve_is_logged_raises_to_the_Lua_caller_and_caches_nothing(string json, string where)
    {
        Content("brelk", ("brelk/res/fish_curve/bad.json", json), ("brelk/res/fish_curve/zig.json", Zig));
        LuaExports.Add(typeof(CurveProbe));
        using var vm = LuaMachines.Create();
        using var cap = new LogCapture();

        // pcall catches the error, so the same script can go on to load a good curve and show that
        // the failure left the loader usable.
        var results = vm.DoString(
            "local ok, err = pcall(CurveProbe.Load, 'bad.json') " +
            "return ok, tostring(err), CurveProbe.Load('zig.json')");

        Assert.Equal(false, results[0]);
        Assert.Contains(where, (string)results[1]!, StringComparison.Ordinal);
        Assert.Contains("JsonException", (string)results[1]!, StringComparison.Ordinal);
        Assert.Equal(2L, results[2]);
        Assert.False(FishingRuntime.DictFishingDatas.ContainsKey("bad.json"));
        // A single log message has to name both the file and the place in it.
        Assert.Contains(cap.Messages(LogLevel.Error), m => m.Contains("bad.json", StringComparison.Ordinal) && m.Contains(where, StringComparison.Ordinal));
    }
}
