/*
 * Checks that scenes stored in bundles can be found and loaded through SceneManager once the
 * bundle decoders are registered. The tests write a scene bundle, often with a second bundle
 * holding a sprite the scene refers to, then load the scene by short name or full path. They
 * inspect the resulting scene, the components' recorded creation and the log. Unloading, damaged
 * documents, name clashes between bundles and an engine reset are covered as well.
 */
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;
using Reef.Tests.Core;

namespace Reef.Tests.Assets.Decoders;

public sealed class BundleSceneSourceTests : DecoderTest
{
    /// <summary>
    /// The short name used by the tests, "Reef", is the last part of this path without its
    /// extension.
    /// </summary>
    private const string ReefPath = "Assets/Res/Scenes/Reef.scene";

    // One object whose sprite comes from the scene's own bundle and whose badge from another loaded bundle; both
    // sprites share their short name with the texture they are cut from.
    private const string ReefScene = """
        {
          "objects": [
            { "name": "Diver", "components": [
                { "type": "FishDisplay", "fields": { "label": "diver", "sprite": "kelp", "badge": "star" } } ] },
            { "name": "Rock" }
          ]
        }
        """;

    /// <summary>
    /// The scene entry carries a reference into badges.ab for its badge, while kelp is found in the
    /// same bundle without one. The parameters let a test vary the bundle name, the document or the
    /// scene path and keep the rest.
    /// </summary>
    private static BundleWriter SceneBundle(string name = "scenes/reef.ab", string json = ReefScene, string path = ReefPath) => new BundleWriter(name)
        .AddDocument(path, BundleObjectType.Scene, json, new BundleReference("badges.ab", "Assets/Res/Sprites/star.png"))
        .AddTexture("Assets/Res/Textures/kelp.png", DecoderBundles.Png(4, 4, Sea))
        .AddSprite("Assets/Res/Sprites/kelp.png", BundleReference.Local("Assets/Res/Textures/kelp.png"), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0f), 4f, default);

    private static BundleWriter BadgeBundle() => new BundleWriter("badges.ab")
        .AddTexture("Assets/Res/Textures/star.png", DecoderBundles.Png(2, 2, Sea))
        .AddSprite("Assets/Res/Sprites/star.png", BundleReference.Local("Assets/Res/Textures/star.png"), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 2f, default);

    [Theory]
    [InlineData("Reef")]
    [InlineData(ReefPath)]
    public void A_bundle_scene_loads_by_name_and_by_path(string nameOrPath)
    {
        // The badge bundle has to be loaded before the scene is, or the reference to star would
        // have nothing to resolve to.
        var badges = Bundles.Load(BadgeBundle());
        var scenes = Bundles.Load(SceneBundle());

        Assert.True(SceneManager.Exists(nameOrPath));
        SceneManager.LoadScene(nameOrPath);

        var active = SceneManager.GetActiveScene();
        Assert.Equal("Reef", active.name);
        Assert.Equal(ReefPath, active.path);
        // A scene that comes from a bundle has no build index and reports -1.
        Assert.Equal(-1, active.buildIndex);
        Assert.Equal(["Diver", "Rock"], active.GetRootGameObjects().Select(g => g.name));
        // The entry reads object name, label, sprite name. It shows that the fields were already
        // filled when the creation step ran; otherwise it would end in ":none".
        Assert.Equal(["Diver:diver:kelp"], FishDisplay.Created);
        var display = GameObject.Find("Diver")!.GetComponent<FishDisplay>()!;
        // The sprite, not the texture of the same short name.
        Assert.Same(scenes.LoadAsset<Sprite>("Assets/Res/Sprites/kelp.png"), display.sprite);
        Assert.Same(badges.LoadAsset<Sprite>("Assets/Res/Sprites/star.png"), display.badge);
    }

    [Fact]
    public void An_async_additive_load_activates_the_bundle_scene_in_a_later_frame()
    {
        Bundles.Load(BadgeBundle());
        Bundles.Load(SceneBundle());
        var before = SceneManager.GetActiveScene();

        // The load takes two frames: after the first it waits at 0.9 and is not done, and the
        // second activates the scene.
        var op = SceneManager.LoadSceneAsync(ReefPath, LoadSceneMode.Additive)!;
        Frames(1);
        Assert.False(op.isDone);
        Assert.Equal(0.9f, op.progress);
        Frames(1);

        Assert.True(op.isDone);
        Assert.Equal(2, SceneManager.sceneCount);
        // An additive load leaves the earlier scene active, so the new one is looked up by path.
        Assert.Equal(before, SceneManager.GetActiveScene());
        Assert.Equal(2, SceneManager.GetSceneByPath(ReefPath).rootCount);
    }

    [Fact]
    public void A_scene_is_not_found_once_its_bundle_is_unloaded_and_the_loaded_scene_stays()
    {
        Bundles.Load(BadgeBundle());
        var scenes = Bundles.Load(SceneBundle());
        SceneManager.LoadScene("Reef");
        var loaded = SceneManager.GetActiveScene();

        // Passing false keeps the objects already made from the bundle, which is why the Diver's
        // sprite is still there below. Only the bundle's entries stop being available.
        scenes.Unload(false);

        Assert.False(SceneManager.Exists("Reef"));
        Assert.False(SceneManager.Exists(ReefPath));
        Assert.Empty(BundleSceneSource.Shared.GetScenePaths());
        // A refused load must change nothing: the count stays at 1, the scene loaded before the
        // unload.
        SceneManager.LoadScene(ReefPath, LoadSceneMode.Additive);
        Assert.True(Log.Contains("Scene '" + ReefPath + "' cannot be loaded: no scene source knows it."));
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.True(loaded.isLoaded);
        Assert.NotNull(GameObject.Find("Diver")!.GetComponent<FishDisplay>()!.sprite);

        // Loading the same bundle again makes its scene known again, so the unload left nothing
        // behind that blocks the name.
        Bundles.Load(SceneBundle());
        Assert.True(SceneManager.Exists("Reef"));
    }

    [Fact]
    public void Only_scene_entries_count_as_scenes()
    {
        // Notes has a .scene path but is stored as text, so this shows that the entry's type
        // decides and not its extension.
        Bundles.Load(new BundleWriter("misc.ab")
            .AddText("Assets/Res/Scenes/Notes.scene", "not a scene")
            .AddDocument("Assets/Res/Prefabs/Shell.prefab", BundleObjectType.Prefab, "{ \"root\": { \"name\": \"Shell\" } }"));
        Bundles.Load(SceneBundle());

        Assert.False(SceneManager.Exists("Notes"));
        Assert.False(SceneManager.Exists("Shell"));
        Assert.False(SceneManager.Exists("kelp"));
        Assert.Equal([ReefPath], BundleSceneSource.Shared.GetScenePaths());
    }

    [Fact]
    public void A_damaged_scene_document_is_not_loaded_and_says_why()
    {
        // The document breaks off inside its first object. The bundle itself still loads; the
        // damage only shows when the scene is asked for.
        Bundles.Load(SceneBundle(json: "{ \"objects\": [ { \"name\": "));

        SceneManager.LoadScene("Reef");

        Assert.True(Log.Contains("scene '" + ReefPath + "' does not read"));
        Assert.True(Log.Contains("Scene 'Reef' cannot be loaded"));
        // The failed load leaves the starting scene in place.
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_path_tells_bundles_apart_and_a_name_in_two_bundles_loads_from_the_first_by_bundle_name()
    {
        Bundles.Load(BadgeBundle());
        Bundles.Load(SceneBundle());
        // A second bundle, loaded later but sorting first, with another scene of the same short name.
        Bundles.Load(SceneBundle(name: "scenes/other.ab", json: "{ \"objects\": [ { \"name\": \"Wreck\" } ] }", path: "Assets/Res/Other/Reef.scene"));

        SceneManager.LoadScene("Assets/Res/Other/Reef.scene");
        Assert.Equal("Wreck", Assert.Single(SceneManager.GetActiveScene().GetRootGameObjects()).name);
        // A full path matches one entry only, so no clash is reported, although both scenes have
        // the short name "Reef".
        Assert.False(Log.Contains("is in bundle"));

        SceneManager.LoadScene(ReefPath);
        Assert.Equal(["Diver", "Rock"], SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));
        Assert.False(Log.Contains("is in bundle"));

        // The short name fits both bundles. "scenes/other.ab" sorts before "scenes/reef.ab", so it
        // wins despite being loaded later, and the log names both.
        SceneManager.LoadScene("Reef");
        Assert.True(Log.Contains("Scene 'Reef' is in bundle 'scenes/other.ab' and in bundle 'scenes/reef.ab'; loading the one in 'scenes/other.ab'"));
        Assert.Equal("Assets/Res/Other/Reef.scene", SceneManager.GetActiveScene().path);
    }

    [Fact]
    public void Setting_up_twice_registers_the_source_once_and_an_engine_reset_needs_it_again()
    {
        Bundles.Load(SceneBundle());
        // The base constructor has already registered the defaults once, so this is the second
        // call.
        BundleDecoderSetup.RegisterDefaults();
        Assert.True(SceneManager.Exists("Reef"));

        // The reset drops the scene source but not the loaded bundle: registering again is enough
        // to find the scene, without another load.
        Engine.Reset();
        Assert.False(SceneManager.Exists("Reef"));
        BundleDecoderSetup.RegisterDefaults();
        Assert.True(SceneManager.Exists("Reef"));
    }
}
