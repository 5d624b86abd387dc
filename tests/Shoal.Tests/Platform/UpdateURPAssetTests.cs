using AssetManager;
using Reef.Assets;
using Reef.Core;
using Reef.Graphics;
using Shoal.Tests.Loading;
using Shoal.Tests.Rendering;

namespace Shoal.Tests.Platform;

/// <summary>Scripts switching the render pipeline to a pipeline asset that content ships in a bundle.</summary>
[Collection(EngineCollection.Name)]
public sealed class UpdateURPAssetTests : IDisposable
{
    private const string Game = "brelk";
    private const string Pipeline = """
        {
          // The blur and the boss light; a feature this program does not have is left out.
          "name": "Effects",
          "renderers": [
            { "name": "Main", "features": [ "ThrixPostProcessRenderFeature", { "type": "Boss2DLightPassFeature", "name": "Boss" }, "NoSuchFeature" ] }
          ]
        }
        """;

    private readonly LoadingWorld world;

    public UpdateURPAssetTests()
    {
        HostState.Reset();
        HostModule.Install();
        world = new LoadingWorld();
        EnvHelper.GameName = Game;
        world.Bundle("render/pipeline.bundle", w =>
        {
            w.AddDocument("Effects.asset", BundleObjectType.RenderPipelineSettings, Pipeline);
            w.AddBytes("readme", "not a pipeline"u8.ToArray());
        });
        world.Map(Game, ("pipeline/effects.asset", "Effects.asset", "render/pipeline.bundle"), ("pipeline/readme.txt", "readme", "render/pipeline.bundle"));
        world.Depend(Game);
        ResourceLoader.Init();
    }

    public void Dispose()
    {
        world.Dispose();
        HostState.Reset();
    }

    [Fact]
    public void AScriptSwitchesThePipelineToTheAssetAndItsFeaturesRun()
    {
        using var log = new LogLines();
        using var vm = LuaMachines.Create();
        vm.DoString("Util.UpdateURPAsset('pipeline/effects.asset')");

        var asset = QualitySettings.renderPipeline!;
        Assert.Same(asset, GraphicsSettings.renderPipelineAsset);
        Assert.Equal("Effects", asset.name);
        var pipeline = RenderPipeline.current;
        Assert.Same(asset, pipeline.asset);
        Assert.Collection(pipeline.Features,
            f => Assert.NotNull(Assert.IsType<ThrixPostProcessRenderFeature>(f).m_Pass!.m_MaterialLibrary.radialBlur),
            f =>
            {
                var boss = Assert.IsType<Boss2DLightPassFeature>(f);
                Assert.Equal("Boss", boss.name);
                Assert.NotNull(boss.settings.material);
                Assert.NotNull(boss.m_ScriptablePass);
            });
        Assert.Equal(1, log.Count("no renderer feature named NoSuchFeature"));

        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.targetTexture = new RenderTexture(32, 32, 24);
        var passes = pipeline.RecordFrame().Single().Passes.Select(p => p.Pass.name).ToArray();
        Assert.Contains("Boss2DLight", passes);
        Assert.Contains("ThrixPostProcess", passes);
        Reef.Core.Object.DestroyImmediate(camera.gameObject);
    }

    [Fact]
    public void AnUnknownPathChangesNothingAndAnotherTypeIsAnErrorToTheScript()
    {
        var before = new RenderPipelineAsset();
        GraphicsSettings.renderPipelineAsset = before;
        using var vm = LuaMachines.Create();

        var results = vm.DoString("""
            Util.UpdateURPAsset('no/such.asset')
            local ok, err = pcall(Util.UpdateURPAsset, 'pipeline/readme.txt')
            return ok, tostring(err)
            """);

        Assert.Same(before, GraphicsSettings.renderPipelineAsset);
        Assert.Null(QualitySettings.renderPipeline);
        Assert.Equal(false, results[0]);
        Assert.Contains("pipeline/readme.txt is a TextAsset, not a render pipeline asset", (string)results[1]!);
    }
}
