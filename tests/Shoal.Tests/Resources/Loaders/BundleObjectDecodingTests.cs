/*
 * Checks how stored bundle entries become engine objects: sprites, prefabs and textures. The first
 * two tests write bundles, a map and dependences, then call ResourceLoader.Init and load by path;
 * the last one asks the cache directly.
 */
using AssetManager;
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;

namespace Shoal.Tests.Loading;

[Collection(EngineCollection.Name)]
public sealed class BundleObjectDecodingTests : IDisposable
{
    private const string Game = "brelk";
    private readonly LoadingWorld world = new();

    /// <summary>
    /// The field initialiser has already built the world here. The game name must equal the one
    /// passed to world.Map and world.Depend, or Init would look under another name.
    /// </summary>
    public BundleObjectDecodingTests() => EnvHelper.GameName = Game;

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_sprite_resolves_its_texture_from_the_dependency_bundle_loaded_before_it()
    {
        world.Bundle("ui/textures.bundle", w => w.AddTexture("sheet", LoadingWorld.Png(4, 4)));
        world.Bundle("ui/sprites.bundle", w => w.AddSprite("fish", new BundleReference("ui/textures.bundle", "sheet"),
            new Rect(1, 1, 2, 2), new Vector2(0f, 1f), 50f, new Vector4(1, 0, 0, 0)));
        world.Map(Game, ("ui/fish.png", "fish", "ui/sprites.bundle"));
        world.Depend(Game, ("ui/sprites.bundle", ["ui/textures.bundle"]));
        // Init comes after the map and dependences are written, since the loads below resolve
        // their paths through them.
        ResourceLoader.Init();

        var sprite = ResourceLoader.LoadObj<Sprite>("ui/fish.png")!;

        Assert.Equal("fish", sprite.name);
        Assert.Equal(new Rect(1, 1, 2, 2), sprite.rect);
        Assert.Equal(50f, sprite.pixelsPerUnit);
        Assert.Equal(new Vector4(1, 0, 0, 0), sprite.border);
        // Fetches the sheet from the loaded dependency bundle to prove that the sprite shares that
        // texture object and holds no second copy.
        var sheet = LoadingWorld.Cache.GetAssetBundleLoader("ui/textures.bundle")!.AssetBundle!.LoadAsset<Texture2D>("sheet");
        Assert.Same(sheet, sprite.texture);
        Assert.Equal(Color.red, sprite.texture.GetPixel(0, 0));
    }

    [Fact]
    public void A_prefab_loads_as_a_template_object_named_after_its_entry()
    {
        // The root's name differs from the entry's on purpose: "Fish" can then come just from the
        // entry path, without its folders and extension.
        var json = new PrefabDocument { Root = new ObjectDocument { Name = "root in document" } }.ToJson();
        world.Bundle("prefabs/fish.bundle", w => w.AddDocument("Assets/Res/Prefabs/Fish.prefab", BundleObjectType.Prefab, json));
        world.Map(Game, ("prefabs/fish.prefab", "Assets/Res/Prefabs/Fish.prefab", "prefabs/fish.bundle"));
        world.Depend(Game);
        ResourceLoader.Init();

        var prefab = ResourceLoader.LoadObj<GameObject>("Prefabs/Fish.prefab")!;

        Assert.Equal("Fish", prefab.name);
        // A second load in another case returns the same template object, not a new instance.
        Assert.Same(prefab, ResourceLoader.LoadObj("prefabs/fish.prefab"));
    }

    [Fact]
    public void Texture_bytes_that_are_not_an_image_give_no_object()
    {
        // Writing the bundle accepts the four bytes as they are; the failure shows on loading, as
        // null plus a warning that names bundle and entry.
        world.Bundle("ui/bad.bundle", w => w.AddTexture("sheet", [1, 2, 3, 4]));
        using var cap = new LogCapture();

        Assert.Null(LoadingWorld.Cache.LoadAsset<Texture2D>("ui/bad.bundle", "sheet"));

        Assert.Contains(cap.Messages(LogLevel.Warning), m => m.EndsWith("ui/bad.bundle: 'sheet' is not an image: not a PNG or JPEG image", StringComparison.Ordinal));
    }
}
