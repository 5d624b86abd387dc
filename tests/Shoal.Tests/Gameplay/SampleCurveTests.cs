/*
 * Builds the repository's content into a temporary folder, points the resource loader at the
 * result, and checks that fishing curves load from their bundles and can be split and previewed.
 * xUnit creates the class anew for each test, so each test runs its own build. The loader settings
 * are static, so the constructor sets them before Init and Dispose tears the loader down again.
 */
using AssetManager;
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;
using Shoal.Build;
using Shoal.Tests.Loading;
using Shoal.Tests.Resources;

namespace Shoal.Tests.Gameplay;

// The repository's content built by the build tool, then read by the player's own resource loader.
[Collection(EngineCollection.Name)]
public sealed class SampleCurveTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly LoadingWorld world = new();

    public SampleCurveTests()
    {
        FishingRuntime.ResetForTests();
        var output = temp.File("out");
        new ContentBuilder(new BuildOptions(RepoPaths.Content, output)).Build();
        var streaming = Path.Combine(output, "StreamingAssets");
        // The keys come from the file the build wrote beside the content, so that the loader works
        // with the same ones as the builder.
        EncryptConfig.Configure(ContentKeys.Load(Path.Combine(streaming, ContentKeys.FileName)));
        // Path.Combine yields backslashes on Windows; the loader is given forward slashes on each
        // platform.
        ResourceLoaderConfig.LocalSrcPath = Path.Combine(streaming, "src").Replace('\\', '/');
        EnvHelper.GameName = "brelk";
        ResourceLoader.Init();
    }

    /// <summary>
    /// The loader goes down before the temporary folder that holds its bundles.
    /// </summary>
    public void Dispose()
    {
        FishingRuntime.ResetForTests();
        ResourceLoader.Destory();
        world.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void The_sample_curve_loads_from_its_built_bundle_through_the_asset_map()
    {
        // Opened before the load, so that a warning logged during it is caught.
        using var cap = new LogCapture();

        var curve = FishingRuntime.LoadFishingDatas("wave_left_right.json");

        Assert.NotNull(curve);
        Assert.Empty(cap.Messages(LogLevel.Warning));
        Assert.Equal((1001u, false, 4), (curve.ID, curve.Is3D, curve.Datas.Count));
        // The two durations differ by 2 s, as much as the second waypoint's stay checked below.
        Assert.Equal((16f, 14f), (curve.Duration, curve.RealDuration));
        Assert.True(curve.Datas[0].WayPoint.Compare(new Vector3(-12f, 0f, 0f)));
        Assert.Equal(("swim", 2f, 2f), (curve.Datas[0].AnimationName, curve.Datas[1].Velocity, curve.Datas[1].StaySec));
        // The map is keyed by the full path beginning with the game name, while the load above
        // needed just the file name.
        Assert.Equal("brelk/fish_curve.bundle", ResourceLoader.ResMap!.GetEntity("brelk/res/fish_curve/wave_left_right.json")!.AssetBundleName);
    }

    [Fact]
    public void The_sample_curve_splits_into_one_sample_list_per_segment()
    {
        var curve = FishingRuntime.LoadFishingDatas("wave_left_right.json")!;
        var points = curve.Datas.Select(d => d.WayPoint.ToVector3()).ToArray();

        var nodes = new CatmullRom().SplitWayPoints(points, 20);

        // Four waypoints bound three segments. List i must end at waypoint i + 1, within 1e-4 to
        // allow for float rounding.
        Assert.Equal(3, nodes.Count);
        for (var i = 0; i < nodes.Count; i++)
        {
            Assert.NotEmpty(nodes[i]);
            Assert.InRange(Vector3.Distance(points[i + 1], nodes[i][^1]), 0f, 1e-4f);
        }
    }

    [Fact]
    public void The_curve_saved_by_the_authoring_tool_loads_from_its_bundle_and_plays_in_a_preview()
    {
        using var cap = new LogCapture();

        var curve = FishingRuntime.LoadFishingDatas("arc_left_right.json");

        Assert.NotNull(curve);
        Assert.Empty(cap.Messages(LogLevel.Warning));
        Assert.Equal(3, curve.Datas.Count);
        Assert.Equal(10f, curve.Duration, 1e-4f);
        var panel = new GameObject("panel").AddComponent<FishingPanel>();
        panel.Reload(curve);
        Reef.Core.Engine.Step(1f / 60f);
        // Three waypoints make two segments, so the preview must hold two lists of points once it
        // has been stepped.
        Assert.Equal(2, panel.GetDrawingPoints()!.Count);
    }
}
