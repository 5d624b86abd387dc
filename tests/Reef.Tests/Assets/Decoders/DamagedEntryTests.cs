/*
 * Checks that damage inside a bundle stays contained: a bad entry is reported and given up on
 * while everything intact around it still loads. One test asks for an undecodable texture in
 * several ways and counts warnings and bytes read, to prove that the failure is remembered for as
 * long as the bundle stays loaded. The other loads a prefab with many small faults and checks
 * which parts survive, which message each fault gives and that the result can still be
 * instantiated.
 */
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;
using Reef.Tests.Core;
using Object = Reef.Core.Object;

namespace Reef.Tests.Assets.Decoders;

public sealed class DamagedEntryTests : DecoderTest
{

    // Three sprites cut from one damaged texture: each asks for it, as do the typed and the whole-bundle loads.
    private static BundleWriter SheetBundle(byte[] sheet)
    {
        var writer = new BundleWriter("sheet.ab").AddTexture("Assets/Res/Textures/sheet.png", sheet);
        foreach (var name in new[] { "carp", "bream", "pike" })
        {
            writer.AddSprite("Assets/Res/Sprites/" + name + ".png", BundleReference.Local("Assets/Res/Textures/sheet.png"),
                new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f, default);
        }
        // An intact texture in the same bundle shows that whole-bundle loads skip the damaged
        // entry and still return the rest.
        return writer.AddTexture("Assets/Res/Textures/good.png", DecoderBundles.Png(4, 4, Sea));
    }

    /// <summary>
    /// The last item of each row must appear in the warning, which ties the reported reason to the
    /// kind of damage. The PNG row keeps only the first 40 bytes of a valid image.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedTextures => new()
    {
        { "a JPEG cut in its first segment", [0xff, 0xd8, 0xff, 0xe0, 0x00, 0x10], "JPEG segment 0xE0 at byte 2 runs past the end of the data" },
        { "a GIF", [0x47, 0x49, 0x46, 0x38, 0x39, 0x61, 0x00, 0x1f, 0x15, 0xc4], "GIF images are not read" },
        { "a PNG cut short", DecoderBundles.Png(8, 8, Sea)[..40], "PNG" },
    };

    [Theory]
    [MemberData(nameof(DamagedTextures))]
    public void A_texture_that_does_not_decode_is_tried_once_per_bundle_load(string what, byte[] sheet, string reason)
    {
        // Written and loaded in two steps because the path is needed again for the second load
        // below.
        var path = Bundles.Write(SheetBundle(sheet));
        var bundle = AssetBundle.LoadFromFile(path)!;

        Assert.True(bundle.LoadAsset<Texture2D>("sheet") is null, what + " decoded");
        // Taken after the first failed try, which may read; any later growth would mean the entry
        // was fetched again.
        var readAfterFirstTry = bundle.bytesRead;
        Assert.Null(bundle.LoadAsset<Texture2D>("Assets/Res/Textures/sheet.png"));
        // Asking again reads nothing: the entry's bytes are not even fetched.
        Assert.Equal(readAfterFirstTry, bundle.bytesRead);
        // A sprite cannot exist without its texture, so it comes back null too, and it must not
        // set off another decoding attempt.
        Assert.Null(bundle.LoadAsset<Sprite>("carp"));
        Assert.Null(bundle.LoadAsset<Sprite>("bream"));
        Assert.Equal(["good"], bundle.LoadAllAssets<Texture2D>().Select(t => t.name));
        Assert.Empty(bundle.LoadAllAssets<Sprite>());

        // By now the texture has been wanted by short name, by full path, by single sprites and by
        // both whole-bundle loads, yet there is one warning.
        var warning = Assert.Single(SheetWarnings());
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        Assert.StartsWith("AssetBundle sheet.ab: ", warning, StringComparison.Ordinal);

        // A new load of the bundle tries once more.
        bundle.Unload(false);
        bundle = AssetBundle.LoadFromFile(path)!;
        Assert.Null(bundle.LoadAsset<Texture2D>("sheet"));
        Assert.Null(bundle.LoadAsset<Sprite>("pike"));
        // Two more requests after the reload add one warning, not two: the memory of the failure
        // goes with the loaded bundle and works the same way in the new one.
        Assert.Equal(2, SheetWarnings().Length);
    }

    // Every kind of damage the reader used to lose the whole prefab to, each beside something intact.
    private const string DamagedPrefab = """
        {
          "root": {
            "name": "FishRoot",
            "components": [
              null,
              { "type": "FishDisplay", "fields": {
                  "label": "carp", "label": "bream", "\uD800": 1, "skin": "\uDFFF", "sprite": "carp" } },
              { "type": "NoSuchComponent" }
            ],
            "children": [
              null,
              { "name": "Fin", "components": [ { "type": "FishDisplay", "fields": { "label": "fin", "badge": { "ref": 99 } } } ] },
              { "name": "Tail", "children": [ null ] }
            ]
          }
        }
        """;

    [Fact]
    public void A_damaged_prefab_in_a_bundle_still_yields_its_intact_objects()
    {
        // The carp sprite is really present, so the one sound field of the damaged root component
        // has something to resolve to.
        var bundle = Bundles.Load(new BundleWriter("fish.ab")
            .AddDocument("Assets/Res/Prefabs/Fish.prefab", BundleObjectType.Prefab, DamagedPrefab)
            .AddTexture("Assets/Res/Textures/fish.png", DecoderBundles.Png(16, 16, Sea))
            .AddSprite("Assets/Res/Sprites/carp.png", BundleReference.Local("Assets/Res/Textures/fish.png"), new Rect(0, 0, 16, 16),
                new Vector2(0.5f, 0.5f), 16f, default));

        var prefab = bundle.LoadAsset<GameObject>("Fish");

        Assert.NotNull(prefab);
        var display = prefab.GetComponent<FishDisplay>()!;
        // With the label given twice, neither "carp" nor "bream" is taken and the field keeps its
        // default.
        Assert.Equal("", display.label);
        Assert.Null(display.skin);
        // This field comes after the faulty ones in the document, so reading went on past them.
        Assert.Same(bundle.LoadAsset<Sprite>("carp"), display.sprite);
        // The null child takes no place: Fin and Tail, at 1 and 2 in the document, become children
        // 0 and 1.
        Assert.Equal(["Fin", "Tail"], Enumerable.Range(0, prefab.transform.childCount).Select(i => prefab.transform.GetChild(i).name));
        // The unknown id 99 costs Fin its badge only; the label beside it is kept.
        Assert.Equal("fin", prefab.transform.Find("Fin")!.GetComponent<FishDisplay>()!.label);
        Assert.Equal(0, prefab.transform.Find("Tail")!.childCount);
        var warnings = Log.Messages(LogLevel.Warning);
        // Messages use the root's name from the document, FishRoot, although the loaded prefab is
        // called Fish. Positions count from 0 in the document's own arrays, nulls included.
        Assert.Contains("Object 'FishRoot': component 0 is null; left out.", warnings);
        Assert.Contains("Field FishRoot:FishDisplay.label: left out, it is named more than once.", warnings);
        Assert.Contains("Field FishRoot:FishDisplay.\\uD800: left out, its name is not valid text.", warnings);
        Assert.Contains(warnings, m => m.StartsWith("Field FishRoot:FishDisplay.skin: cannot read a string holding text that is not valid as Texture2D", StringComparison.Ordinal));
        Assert.Contains("Component type 'NoSuchComponent' is not known; left out of 'FishRoot'.", warnings);
        Assert.Contains("Object 'FishRoot': child 0 is null; left out.", warnings);
        Assert.Contains("Object 'FishRoot/Tail': child 0 is null; left out.", warnings);
        Assert.Contains("Field FishRoot/Fin:FishDisplay.badge: no object with id 99 in the document.", warnings);
        Assert.Empty(Log.Messages(LogLevel.Error));

        // The template makes live copies like any other.
        var copy = Object.Instantiate(prefab);
        Frames(1);
        // The two colons in a row are the empty label. There are two entries because the template
        // itself never ran its creation step, and Tail has no component to record.
        Assert.Equal(["Fish(Clone)::carp", "Fin:fin:none"], FishDisplay.Created);
        Assert.False(copy.IsDestroyed);
    }

    /// <summary>
    /// Keeps only the warnings about decoding the sheet, so messages about the sprites that depend
    /// on it do not disturb the counts.
    /// </summary>
    private string[] SheetWarnings() =>
        Log.Messages(LogLevel.Warning).Where(m => m.Contains("'Assets/Res/Textures/sheet.png' is not an image: ", StringComparison.Ordinal)).ToArray();
}
