/*
 * Checks how a prefab document in a bundle becomes a template object and how copies are made from
 * it. FishBundle supplies a prefab that names assets in three ways, and BadgeBundle supplies the
 * one asset that lives elsewhere; tests load one or both and compare the component's fields with
 * what the bundles hand out. They also cover references that cannot be resolved, damaged documents
 * and what an unload destroys. FishDisplay.Created tells whether a creation step has run, which
 * separates a template from a live copy.
 */
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;
using Reef.Tests.Core;
using Object = Reef.Core.Object;

namespace Reef.Tests.Assets.Decoders;

public sealed class PrefabDecoderTests : DecoderTest
{

    // The sprite is named by its short name and found among the bundle's own objects; the badge goes through
    // the entry's reference into the badges bundle; the skin is named in full.
    private const string FishPrefab = """
        {
          "root": {
            "name": "FishRoot",
            "transform": { "position": [1, 2, 0] },
            "components": [
              { "type": "FishDisplay", "fields": {
                  "label": "carp", "sprite": "carp", "badge": { "asset": "star" }, "skin": "Assets/Res/Textures/fish.png" } }
            ],
            "children": [ { "name": "Fin", "active": false } ]
          }
        }
        """;

    /// <summary>
    /// Only star is listed as a reference, since it lies in another bundle; carp and the fish
    /// texture are found among this bundle's own entries. A test can swap the document and keep the
    /// assets around it.
    /// </summary>
    private static BundleWriter FishBundle(string prefab = FishPrefab) => new BundleWriter("fish.ab")
        .AddDocument("Assets/Res/Prefabs/Fish.prefab", BundleObjectType.Prefab, prefab, new BundleReference("badges.ab", "Assets/Res/Sprites/star.png"))
        .AddTexture("Assets/Res/Textures/fish.png", DecoderBundles.Png(16, 16, Sea))
        .AddSprite("Assets/Res/Sprites/carp.png", BundleReference.Local("Assets/Res/Textures/fish.png"), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 16f, default);

    private static BundleWriter BadgeBundle() => new BundleWriter("badges.ab")
        .AddTexture("Assets/Res/Textures/badges.png", DecoderBundles.Png(8, 8, Sea))
        .AddSprite("Assets/Res/Sprites/star.png", BundleReference.Local("Assets/Res/Textures/badges.png"), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 8f, default);

    [Fact]
    public void A_prefab_is_a_template_outside_every_scene_until_it_is_instantiated()
    {
        var badges = Bundles.Load(BadgeBundle());
        var fish = Bundles.Load(FishBundle());

        var prefab = fish.LoadAsset<GameObject>("Fish");

        Assert.NotNull(prefab);
        // The name comes from the entry's path; the document calls its root FishRoot.
        Assert.Equal("Fish", prefab.name);
        Assert.True(prefab.isTemplate);
        Assert.False(prefab.scene.IsValid());
        // A template stays out of play: no creation step has run, and neither a search by name nor
        // one that includes inactive objects finds it.
        Assert.Empty(FishDisplay.Created);
        Assert.Null(GameObject.Find("Fish"));
        Assert.Empty(Object.FindObjectsOfType<FishDisplay>(includeInactive: true));
        var template = prefab.GetComponent<FishDisplay>()!;
        // The fields hold the very objects the bundles return, not copies, so prefab and callers
        // share one instance of each asset.
        Assert.Same(fish.LoadAsset<Sprite>("carp"), template.sprite);
        Assert.Same(badges.LoadAsset<Sprite>("star"), template.badge);
        Assert.Same(fish.LoadAsset<Texture2D>("fish"), template.skin);
        // Short name and full path lead to the same template, so changing it would affect everyone
        // who loads it.
        Assert.Same(prefab, fish.LoadAsset<GameObject>("Assets/Res/Prefabs/Fish.prefab"));
    }

    [Fact]
    public void Copies_of_a_prefab_are_live_and_share_its_assets()
    {
        var badges = Bundles.Load(BadgeBundle());
        var fish = Bundles.Load(FishBundle());
        var prefab = fish.LoadAsset<GameObject>("Fish")!;

        var first = Object.Instantiate(prefab);
        var second = Object.Instantiate(prefab);
        Frames(1);

        // One entry for each copy, with label and sprite already in place when the creation step
        // ran.
        Assert.Equal(["Fish(Clone):carp:carp", "Fish(Clone):carp:carp"], FishDisplay.Created);
        Assert.NotSame(first, second);
        Assert.Equal(SceneManager.GetActiveScene(), first.scene);
        Assert.True(first.activeInHierarchy);
        // Fin is inactive in the document and stays so in the copy, even though the copy as a
        // whole is active.
        Assert.False(first.transform.Find("Fin")!.gameObject.activeSelf);
        Assert.Equal(new Vector3(1, 2, 0), first.transform.position);
        var display = first.GetComponent<FishDisplay>()!;
        Assert.NotSame(prefab.GetComponent<FishDisplay>(), display);
        Assert.Same(fish.LoadAsset<Sprite>("carp"), display.sprite);
        Assert.Same(badges.LoadAsset<Sprite>("star"), display.badge);
        Assert.True(prefab.isTemplate);
        // Two and not three, because the template is not counted.
        Assert.Equal(2, Object.FindObjectsOfType<FishDisplay>().Length);
    }

    [Fact]
    public void A_reference_into_a_bundle_that_is_not_loaded_leaves_the_field_empty()
    {
        // The badge bundle is left out on purpose, so the prefab's reference into it cannot be
        // followed.
        var fish = Bundles.Load(FishBundle());

        var prefab = fish.LoadAsset<GameObject>("Fish");

        Assert.NotNull(prefab);
        var template = prefab.GetComponent<FishDisplay>()!;
        // Only the field behind that reference is lost. The prefab still loads, keeps its sprite
        // and can be instantiated.
        Assert.Null(template.badge);
        Assert.NotNull(template.sprite);
        Assert.True(Log.Contains("refers to 'Assets/Res/Sprites/star.png' in bundle 'badges.ab', which is not loaded"));
        Assert.NotNull(Object.Instantiate(prefab).GetComponent<FishDisplay>());
    }

    [Fact]
    public void An_asset_name_neither_referenced_nor_in_the_bundle_is_not_searched_for_elsewhere()
    {
        // "star" lives in a loaded bundle, but the prefab was written without a reference to it.
        Bundles.Load(BadgeBundle());
        // This bundle holds nothing but the prefab, so carp is missing as well, and both sprite
        // fields end up null.
        var fish = Bundles.Load(new BundleWriter("fish.ab").AddDocument("Fish.prefab", BundleObjectType.Prefab, FishPrefab));

        var template = fish.LoadAsset<GameObject>("Fish")!.GetComponent<FishDisplay>()!;

        Assert.Null(template.badge);
        Assert.Null(template.sprite);
        Assert.True(Log.Contains("asset 'star' of type Sprite was not found"));
    }

    /// <summary>
    /// The first two documents cannot be read as a prefab at all: one is cut off, the other is an
    /// array. The third reads but has a null root, hence its different message.
    /// </summary>
    [Theory]
    [InlineData("{ \"root\": ", "does not read")]
    [InlineData("[1, 2, 3]", "does not read")]
    [InlineData("{ \"root\": null }", "has no root object")]
    public void A_damaged_prefab_document_gives_no_prefab(string json, string warning)
    {
        var fish = Bundles.Load(FishBundle(json));

        Assert.Null(fish.LoadAsset<GameObject>("Fish"));
        Assert.True(Log.Contains("prefab 'Assets/Res/Prefabs/Fish.prefab' " + warning));
        // A bad prefab entry does not spoil the bundle; its other assets still load.
        Assert.NotNull(fish.LoadAsset<Sprite>("carp"));
    }

    [Fact]
    public void Unloading_with_objects_destroys_the_template_but_not_its_live_copies()
    {
        Bundles.Load(BadgeBundle());
        var fish = Bundles.Load(FishBundle());
        var prefab = fish.LoadAsset<GameObject>("Fish")!;
        var copy = Object.Instantiate(prefab);

        // Passing true also destroys the objects loaded from this bundle: the template and the
        // carp sprite. Live copies belong to the scene and survive.
        fish.Unload(true);

        Assert.True(prefab.IsDestroyed);
        Assert.False(copy.IsDestroyed);
        // The copy still holds a reference to the sprite, but to a destroyed object. The badge
        // belongs to the other bundle, which is still loaded, so it is untouched.
        Assert.True(copy.GetComponent<FishDisplay>()!.sprite!.IsDestroyed);
        Assert.False(copy.GetComponent<FishDisplay>()!.badge!.IsDestroyed);
    }
}
