/*
 * Checks the game-stage loader, ResourceLoader, which finds assets through a map and a dependency
 * table read from the game's folder. The constructor writes three small bundles and both tables. A
 * test then calls Init, which must come before any load, and works through the static methods.
 * Most checks compare reference counts in the shared bundle cache, because loads, atlas
 * registrations and dependencies all hold references there. Asynchronous loads advance when the
 * test calls ResourceLoader.Update.
 */
using System.Text;
using AssetManager;
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Loading;

[Collection(EngineCollection.Name)]
public sealed class ResourceLoaderTests : IDisposable
{
    private const string Game = "brelk";
    /// <summary>
    /// Created before the constructor body runs. That order matters, since building the world
    /// resets EnvHelper and would wipe a game name set earlier.
    /// </summary>
    private readonly LoadingWorld world = new();

    public ResourceLoaderTests()
    {
        EnvHelper.GameName = Game;
        // An atlas bundle holds its texture "sheet" besides the frames, so fish has four objects
        // and coins has three. "shared_frame" is in both on purpose, for the test of clashing
        // names.
        world.AtlasBundle("ui/fish.bundle", "fish_1", "fish_2", "shared_frame");
        world.AtlasBundle("ui/coins.bundle", "coin_1", "shared_frame");
        world.TextBundle("common.bundle", "readme");
        world.Map(Game,
            ("ui/fish.png", "fish_1", "ui/fish.bundle"),
            ("ui/fishatlas", "sheet", "ui/fish.bundle"),
            ("ui/coinatlas", "sheet", "ui/coins.bundle"),
            ("docs/readme.txt", "readme", "common.bundle"));
        // Loading the fish bundle also takes a reference on common.bundle, which the counts in the
        // tests below rely on.
        world.Depend(Game, ("ui/fish.bundle", ["common.bundle"]));
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Init_reads_both_tables_from_the_game_folder_and_makes_the_bundle_loader()
    {
        using var cap = new LogCapture();

        ResourceLoader.Init();

        Assert.IsType<AssetLoader_Runtime>(ResourceLoader.Loader);
        Assert.Equal(4, ResourceLoader.ResMap!.AssetNameDict.Count);
        Assert.Equal(["common.bundle"], ResourceLoader.ResDepend!.GetDepends("ui/fish.bundle"));
        // The bundle cache must get the very table that Init read, because it resolves
        // dependencies itself.
        Assert.Same(ResourceLoader.ResDepend, LoadingWorld.Cache.ResDepend);
        var live = ResourceLoaderConfig.LocalSrcPath;
        Assert.Contains("AssetBundleMap path:" + live + "/brelk/assetbundle_map.bytes", cap.Messages(LogLevel.Info));
        Assert.Contains("AssetBundleDependence path:" + live + "/brelk/assetbundle_depend.bytes", cap.Messages(LogLevel.Info));
    }

    [Fact]
    public void Loads_go_through_the_map_and_count_per_asset()
    {
        ResourceLoader.Init();

        var sprite = ResourceLoader.LoadObj(typeof(Sprite), "UI/Fish.png");
        var same = ResourceLoader.LoadObj<Sprite>("ui/fish.png");
        var text = ResourceLoader.LoadObj("docs/readme.txt");

        Assert.Equal("fish_1", Assert.IsType<Sprite>(sprite).name);
        Assert.Same(sprite, same);
        Assert.Equal("text of readme", Assert.IsType<TextAsset>(text).text);
        Assert.Equal(2, LoadingWorld.Count("ui/fish.bundle"));
        // Two loads from the fish bundle bring in common.bundle as a dependency twice, and the
        // readme load adds one of its own: 2 + 1 = 3.
        Assert.Equal(3, LoadingWorld.Count("common.bundle"));

        ResourceLoader.UnloadObj("ui/fish.png");
        // After UnloadObj one load of the fish sprite and one of the text are still open.
        // UnloadAll gives back what remains, including the references held on dependencies.
        ResourceLoader.UnloadAll();

        Assert.Empty(LoadingWorld.Cache.GetLoadedAssetBundles());
    }

    [Fact]
    public void A_missing_table_file_raises_out_of_init()
    {
        File.Delete(Path.Combine(world.LiveSrc, Game, ContentTableFiles.DependenceFileName));

        Assert.Throws<FileNotFoundException>(ResourceLoader.Init);
    }

    [Fact]
    public void A_table_that_does_not_decipher_raises_out_of_init()
    {
        var path = Path.Combine(world.LiveSrc, Game, ContentTableFiles.AssetMapFileName);
        var bytes = File.ReadAllBytes(path);
        // XOR with a non-zero value is sure to change the byte, so the sealed data no longer
        // matches whatever was stored. The error leaves Init as an exception and is not turned
        // into an empty map.
        bytes[^1] ^= 0x5A;
        File.WriteAllBytes(path, bytes);

        Assert.Throws<InvalidDataException>(ResourceLoader.Init);
    }

    [Fact]
    public void A_table_that_deciphers_but_does_not_parse_is_left_null_with_an_error_and_the_map_counts_as_empty()
    {
        // Sealed with the right key name, so opening the envelope succeeds and the failure comes
        // from parsing the five bytes inside. Unlike a damaged envelope, this is logged and Init
        // carries on.
        LoadingWorld.WriteFile(Path.Combine(world.LiveSrc, Game, ContentTableFiles.AssetMapFileName),
            ContentEnvelope.Seal([5, 0, 0, 0, 9], LoadingWorld.Keys.AssetMapKeyName, LoadingWorld.Keys));
        using var cap = new LogCapture();

        ResourceLoader.Init();

        Assert.Null(ResourceLoader.ResMap);
        Assert.Contains(cap.Messages(LogLevel.Error), m => m.Contains("deciphered but did not parse"));
        // With a null map lookups act as if no asset were known: loads return null and registering
        // an atlas returns false with a warning.
        Assert.Null(ResourceLoader.LoadObj("ui/fish.png"));
        Assert.False(ResourceLoader.AddSpriteFramesWithFile("ui/fishatlas"));
        Assert.Contains("cant find asset ui/fishatlas", cap.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("../elsewhere")]
    [InlineData("/etc")]
    public void A_game_name_that_leaves_the_live_source_folder_is_refused_and_reads_no_table(string gameName)
    {
        // One row climbs out with "..", the other is an absolute path. Init does not throw, but
        // both tables stay null.
        EnvHelper.GameName = gameName;
        using var cap = new LogCapture();

        ResourceLoader.Init();

        Assert.Null(ResourceLoader.ResMap);
        Assert.Null(ResourceLoader.ResDepend);
        // Two warnings, one for each of the two tables, since the name is checked again for the
        // second.
        Assert.Equal(2, cap.Messages(LogLevel.Warning).Count(m => m.StartsWith("game name refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void LoadLua_turns_dots_into_slashes_and_hands_the_path_back()
    {
        ResourceLoader.Init();
        // Written after Init, which shows that chunks are looked up on disk when asked for and are
        // not listed beforehand.
        LoadingWorld.Chunk(world.LiveSrc, "a/b/c", "return 'abc'");
        var name = "a.b.c";
        var probe = "a.b.c";

        var bytes = ResourceLoader.LoadLua(ref name);

        Assert.Equal("a/b/c", name);
        Assert.Equal("return 'abc'", Encoding.UTF8.GetString(bytes!));
        // The existence check rewrites its ref argument just as LoadLua does, so a caller that
        // still needs the dotted name has to keep a copy.
        Assert.True(ResourceLoader.IsLuaFileExist(ref probe));
        Assert.Equal("a/b/c", probe);
    }

    [Fact]
    public void Before_init_loads_return_null_without_a_line_and_async_loads_never_call_back()
    {
        using var cap = new LogCapture();
        var calls = 0;
        var name = "a.b";

        Assert.Null(ResourceLoader.LoadObj("ui/fish.png"));
        Assert.Null(ResourceLoader.LoadLua(ref name));
        // Without a loader the request is dropped and not queued. The caller gets neither a
        // callback nor a log line, and the updates below confirm that nothing arrives late.
        ResourceLoader.LoadObjAsync("ui/fish.png", _ => calls++);
        ResourceLoader.LoadObjAsync("ui/fish.png", typeof(Sprite), _ => calls++);
        for (var i = 0; i < 4; i++)
            ResourceLoader.Update();

        Assert.Equal(0, calls);
        Assert.Empty(cap.Entries);
    }

    [Fact]
    public void An_async_load_of_a_path_the_map_lacks_calls_back_with_null_before_it_returns()
    {
        ResourceLoader.Init();
        var calls = new List<Object?>();

        // No Update follows, so both callbacks must have run inside the calls. Callers have to be
        // ready for a callback before LoadObjAsync returns, while a path the map knows calls back
        // in a later update.
        ResourceLoader.LoadObjAsync("ui/none.png", calls.Add);
        ResourceLoader.LoadObjAsync("ui/none.png", typeof(Sprite), calls.Add);

        Assert.Equal([null, null], calls);
    }

    [Fact]
    public void An_async_load_calls_back_with_the_object_in_the_third_update()
    {
        ResourceLoader.Init();
        var calls = new List<Object?>();

        ResourceLoader.LoadObjAsync("ui/fish.png", typeof(Sprite), calls.Add);
        ResourceLoader.Update();
        // Two updates must pass without a result. The exact count is part of the check, so a
        // change in how many steps the load takes will show up here.
        ResourceLoader.Update();
        Assert.Empty(calls);
        ResourceLoader.Update();

        Assert.Equal("fish_1", Assert.IsType<Sprite>(Assert.Single(calls)).name);
    }

    [Fact]
    public void Destory_releases_counted_loads_and_bundles_but_keeps_tables_sprites_and_in_game()
    {
        ResourceLoader.Init();
        var text = ResourceLoader.LoadObj<TextAsset>("docs/readme.txt")!;
        Assert.True(ResourceLoader.AddSpriteFramesWithFile("ui/fishatlas"));
        var frame = ResourceLoader.GetSprite("fish_2");
        ResourceLoader.InGame = true;
        ResourceLoader.LoadingSceneScript = "loading.main";

        ResourceLoader.Destory();

        Assert.Null(ResourceLoader.Loader);
        Assert.Empty(LoadingWorld.Cache.GetLoadedAssetBundles());
        Assert.True(text.IsDestroyed);
        Assert.NotNull(ResourceLoader.ResMap);
        Assert.NotNull(ResourceLoader.ResDepend);
        // Compares references, so it shows that the frame cache was left alone and not that the
        // sprite is still usable; its bundle has just been unloaded.
        Assert.Same(frame, ResourceLoader.GetSprite("fish_2"));
        Assert.True(ResourceLoader.InGame);
        Assert.Equal("loading.main", ResourceLoader.LoadingSceneScript);
    }

    [Fact]
    public void Registering_an_atlas_twice_gives_false_the_second_time_and_takes_no_second_reference()
    {
        ResourceLoader.Init();

        Assert.True(ResourceLoader.AddSpriteFramesWithFile("ui/fishatlas"));
        Assert.False(ResourceLoader.AddSpriteFramesWithFile("ui/fishatlas"));

        // The refused second call must not raise the count, or a single removal would leave the
        // bundle loaded.
        Assert.Equal(1, LoadingWorld.Count("ui/fish.bundle"));
        Assert.Equal("fish_2", ResourceLoader.GetSprite("fish_2")!.name);
        // "sheet" is a texture and not a sprite, so it is not registered as a frame although it
        // lies in the same bundle.
        Assert.Null(ResourceLoader.GetSprite("sheet"));
    }

    [Fact]
    public void A_frame_name_two_atlases_share_answers_with_the_last_registered_and_removing_either_removes_it()
    {
        ResourceLoader.Init();
        ResourceLoader.AddSpriteFramesWithFile("ui/fishatlas");
        ResourceLoader.AddSpriteFramesWithFile("ui/coinatlas");
        var coins = LoadingWorld.Cache.GetAssetBundleLoader("ui/coins.bundle")!.AllObjs;

        Assert.Same(coins["shared_frame"], ResourceLoader.GetSprite("shared_frame"));

        // Frames are removed by name, whoever registered them last. Taking out the fish atlas
        // therefore also removes "shared_frame", which at that time pointed to the coins sprite,
        // and the coins version does not come back.
        Assert.True(ResourceLoader.RemoveSpriteFramesWithFile("ui/fishatlas"));
        Assert.Null(ResourceLoader.GetSprite("shared_frame"));
        Assert.Null(ResourceLoader.GetSprite("fish_1"));
        Assert.NotNull(ResourceLoader.GetSprite("coin_1"));
        // The registration held the one reference on the fish bundle, so removing it unloads the
        // bundle.
        Assert.Null(LoadingWorld.Cache.GetAssetBundleLoader("ui/fish.bundle"));
    }

    [Fact]
    public void Removing_an_unregistered_atlas_gives_false_and_releases_nothing()
    {
        ResourceLoader.Init();
        // Loaded directly in the cache, so the single reference belongs to this call. Removing an
        // atlas that was not registered must leave it alone.
        LoadingWorld.Cache.LoadAssetBundle("ui/fish.bundle");

        Assert.False(ResourceLoader.RemoveSpriteFramesWithFile("ui/fishatlas"));

        Assert.Equal(1, LoadingWorld.Count("ui/fish.bundle"));
    }

    [Fact]
    public void Removing_all_atlases_releases_each_reference_and_empties_the_caches()
    {
        ResourceLoader.Init();
        ResourceLoader.AddSpriteFramesWithFile("ui/fishatlas");
        ResourceLoader.AddSpriteFramesWithFile("ui/coinatlas");

        ResourceLoader.RemoveAllSpriteFrames();

        Assert.Empty(LoadingWorld.Cache.GetLoadedAssetBundles());
        Assert.Null(ResourceLoader.GetSprite("coin_1"));
        // True here shows that the record of registered atlases was emptied too, not just the
        // frames.
        Assert.True(ResourceLoader.AddSpriteFramesWithFile("ui/fishatlas"));
    }

    [Fact]
    public void Removing_an_atlas_registered_before_a_global_release_gives_back_nothing_of_the_bundle_loaded_since()
    {
        ResourceLoader.Init();
        ResourceLoader.AddSpriteFramesWithFile("ui/fishatlas");
        // Unloads the bundle behind the registration's back. The load on the next line brings in a
        // new one with a count of 1 that belongs to that load.
        LoadingWorld.Cache.Release(true);
        ResourceLoader.LoadObj("ui/fish.png");

        // The registration is still on record, so the answer is true, but its reference went with
        // the earlier bundle. Taking one from the new bundle would unload it under its real user.
        Assert.True(ResourceLoader.RemoveSpriteFramesWithFile("ui/fishatlas"));

        Assert.Equal(1, LoadingWorld.Count("ui/fish.bundle"));
    }

    [Fact]
    public void An_atlas_whose_object_was_loaded_by_name_registers_only_what_the_object_cache_holds()
    {
        ResourceLoader.Init();
        // Loading by name puts just "fish_1" into the bundle's object cache. Registering the atlas
        // afterwards uses that cache as it is and does not read the rest of the bundle, so
        // "fish_2" stays unknown.
        ResourceLoader.LoadObj<Sprite>("ui/fish.png");

        Assert.True(ResourceLoader.AddSpriteFramesWithFile("ui/fishatlas"));

        Assert.NotNull(ResourceLoader.GetSprite("fish_1"));
        Assert.Null(ResourceLoader.GetSprite("fish_2"));
    }

    [Fact]
    public void LoadAllAssets_collects_objects_of_the_type_asked_or_derived_from_it_in_cache_order()
    {
        ResourceLoader.Init();
        using var cap = new LogCapture();

        var sprites = ResourceLoader.LoadAllAssets("ui/fish.bundle", typeof(Sprite))!;
        // Texture2D derives from Texture, so asking for the base type finds the sheet. Asking for
        // Object gives all four: the sheet and three frames.
        var textures = ResourceLoader.LoadAllAssets("ui/fish.bundle", typeof(Texture))!;
        var everything = ResourceLoader.LoadAllAssets("ui/fish.bundle", typeof(Object))!;

        Assert.Equal(["fish_1", "fish_2", "shared_frame"], sprites.Select(o => o.name));
        Assert.Equal("sheet", Assert.IsType<Texture2D>(Assert.Single(textures)).name);
        Assert.Equal(4, everything.Count);
        Assert.Contains("LoadAssetBundleAllAssets 3 Sprite loaded from:ui/fish.bundle", cap.Messages(LogLevel.Info));
        // Each of the three calls took a reference, even though the objects were already cached
        // after the first.
        Assert.Equal(3, LoadingWorld.Count("ui/fish.bundle"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Whole_bundle_and_atlas_operations_on_a_bundle_that_loads_nothing_log_it_and_answer_empty(bool fileMissing)
    {
        // Replaces the whole map file, so the entries from the constructor are gone. It has to
        // happen before Init reads the table.
        world.Map(Game, ("ui/brokenatlas", "sheet", "broken.bundle"));
        // One row has no file at all, the other a file of 200 bytes that is no bundle. Both must
        // answer alike; just the missing file adds its own warnings.
        if (!fileMissing)
            LoadingWorld.WriteFile(Path.Combine(world.LiveSrc, "broken.bundle"), new byte[200]);
        ResourceLoader.Init();
        using var cap = new LogCapture();

        Assert.Empty(ResourceLoader.LoadAllAssets("broken.bundle", typeof(Object))!);
        ResourceLoader.LoadAssetBundleAllAssets("broken.bundle");
        ResourceLoader.LoadAssetBundleAllAssets("common.bundle");
        Assert.False(ResourceLoader.AddSpriteFramesWithFile("ui/brokenatlas"));

        // Three operations on the broken bundle give three lines, because a failed load is not
        // remembered and the next one tries again.
        Assert.Equal(3, cap.Messages(LogLevel.Info).Count(m => m == "LoadAssetBundleAllAssets nothing loaded from:broken.bundle"));
        Assert.Contains("LoadAssetBundleAllAssets 1 assets loaded from:common.bundle", cap.Messages(LogLevel.Info));
        if (fileMissing)
            Assert.Equal(3, cap.Messages(LogLevel.Warning).Count(m => m.Contains("broken.bundle", StringComparison.Ordinal)));
        Assert.False(ResourceLoader.RemoveSpriteFramesWithFile("ui/brokenatlas"));
    }

    [Fact]
    public void An_atlas_whose_bundle_gave_nothing_stays_unregistered_and_registers_once_the_file_is_good()
    {
        // These are the bytes as stored on disk, already scrambled under the bundle's name, so
        // they can be written back unchanged.
        var good = File.ReadAllBytes(Path.Combine(world.LiveSrc, "ui/fish.bundle"));
        LoadingWorld.WriteFile(Path.Combine(world.LiveSrc, "ui/fish.bundle"), new byte[200]);
        ResourceLoader.Init();

        // The failed attempt must not record the atlas. If it did, the second call would return
        // false as already registered and the frames would stay missing.
        Assert.False(ResourceLoader.AddSpriteFramesWithFile("ui/fishatlas"));
        LoadingWorld.WriteFile(Path.Combine(world.LiveSrc, "ui/fish.bundle"), good);

        Assert.True(ResourceLoader.AddSpriteFramesWithFile("ui/fishatlas"));
        Assert.Equal("fish_1", ResourceLoader.GetSprite("fish_1")!.name);
    }

    [Fact]
    public void After_a_restart_the_game_registers_its_atlas_again_and_gets_live_frames()
    {
        ResourceLoader.Init();
        Assert.True(ResourceLoader.AddSpriteFramesWithFile("ui/fishatlas"));
        var old = ResourceLoader.GetSprite("fish_1")!;
        Assert.True(ResourceLoader.AddSpriteFramesWithFile("ui/coinatlas"));

        // What a restart does to loading: both stages torn down, then the game stage starts again.
        ResourceLoader_Lite.Destory();
        ResourceLoader.Destory();
        // Between teardown and the new registration the cache still answers with the old sprite,
        // so a lookup in that gap returns an object of the unloaded bundle.
        Assert.Same(old, ResourceLoader.GetSprite("fish_1"));
        ResourceLoader.Init();

        // The earlier registration is still on record but belongs to the bundle that was torn
        // down. It has to be replaced and answered with true, where a record of the current
        // generation gives false.
        Assert.True(ResourceLoader.AddSpriteFramesWithFile("ui/fishatlas"));
        var fresh = ResourceLoader.GetSprite("fish_1")!;
        Assert.True(old.IsDestroyed);
        Assert.False(fresh.IsDestroyed);
        // One reference, from the new registration. The old record adds nothing, so the single
        // removal below is enough to unload the bundle.
        Assert.Equal(1, LoadingWorld.Count("ui/fish.bundle"));
        // Registered anew, the atlas is registered for this generation like any other.
        Assert.False(ResourceLoader.AddSpriteFramesWithFile("ui/fishatlas"));
        Assert.True(ResourceLoader.RemoveSpriteFramesWithFile("ui/fishatlas"));
        Assert.Null(LoadingWorld.Cache.GetAssetBundleLoader("ui/fish.bundle"));
    }

    [Fact]
    public void LoadTextureFromFile_decodes_an_image_and_gives_null_for_a_missing_file_or_other_bytes()
    {
        var png = Path.Combine(world.Root, "face.png");
        // Width and height differ, so swapped sizes would be noticed. Png paints pixel (0, 0) red,
        // which shows that the content was decoded and not just the header.
        File.WriteAllBytes(png, LoadingWorld.Png(4, 2));
        var notImage = Path.Combine(world.Root, "notes.png");
        File.WriteAllText(notImage, "not an image at all");
        using var cap = new LogCapture();

        var texture = ResourceLoader.LoadTextureFromFile(png, false)!;
        Assert.Equal((4, 2), (texture.width, texture.height));
        Assert.Equal(Color.red, texture.GetPixel(0, 0));
        // Neither failure throws: a missing file and bytes that are no image both give null.
        Assert.Null(ResourceLoader.LoadTextureFromFile(Path.Combine(world.Root, "absent.png"), true));
        Assert.Null(ResourceLoader.LoadTextureFromFile(notImage, false));

        Assert.Contains("LoadTextureFromFile: not an image: " + notImage, cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Sprites_from_textures_are_centred_at_100_pixels_per_unit_and_null_without_a_texture()
    {
        var texture = new Texture2D(8, 4);

        var whole = ResourceLoader.CreateSpriteFormTexture(texture)!;
        var part = ResourceLoader.CreateSpriteFormTexture(texture, 2, 1, 4, 2)!;

        Assert.Equal(new Rect(0, 0, 8, 4), whole.rect);
        Assert.Equal(new Rect(2, 1, 4, 2), part.rect);
        Assert.Equal(100f, part.pixelsPerUnit);
        // The pivot is in pixels of the sprite's own rectangle: the centre (0.5, 0.5) of a 4 by 2
        // part is (2, 1), not a position on the 8 by 4 texture.
        Assert.Equal(new Vector2(2f, 1f), part.pivot);
        Assert.Null(ResourceLoader.CreateSpriteFormTexture(null));
        // The C# reference is still non-null after this, so the method has to treat a destroyed
        // texture like a missing one.
        Object.DestroyImmediate(texture);
        Assert.Null(ResourceLoader.CreateSpriteFormTexture(texture, 0, 0, 1, 1));
    }

    [Fact]
    public void The_build_side_table_makers_return_null()
    {
        Assert.Null(ResourceLoader.GenerateAssetBundleMapInfo());
        Assert.Null(ResourceLoader.GenerateAssetBundleDependenceInfo());
    }
}
