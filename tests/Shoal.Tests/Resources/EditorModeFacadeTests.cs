/*
 * Checks the resource facade in editor mode with bundles off. Init then picks the editor loader
 * and reads no asset map, and calls on whole bundles return null or false, or do nothing, instead
 * of throwing.
 */
using AssetManager;
using Reef.Assets;
using Reef.Core;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Loading;

[Collection(EngineCollection.Name)]
public sealed class EditorModeFacadeTests : IDisposable
{
    private readonly LoadingWorld world = new(editor: true);

    public void Dispose() => world.Dispose();

    [Fact]
    public void With_bundle_mode_off_init_reads_no_tables_and_whole_bundle_operations_do_nothing()
    {
        ResourceLoader.Init();

        Assert.IsType<AssetLoader_Editor>(ResourceLoader.Loader);
        Assert.Null(ResourceLoader.ResMap);
        Assert.Null(ResourceLoader.LoadAllAssets("any.bundle", typeof(Object)));
        Assert.False(ResourceLoader.AddSpriteFramesWithFile("ui/fishatlas"));
        Assert.Null(ResourceLoader.LoadObj<Sprite>("ui/fish.png"));
        ResourceLoader.LoadAssetBundleAllAssets("any.bundle");
        // LoadAssetBundleAllAssets returns nothing to test, so the empty cache shows that it
        // opened no bundle.
        Assert.Empty(LoadingWorld.Cache.GetLoadedAssetBundles());
    }
}
