/*
 * Checks that asset maps and dependency tables survive being sealed into enciphered files, and
 * that each way of failing to open one is told apart in the log. Opening has two stages,
 * deciphering and then parsing; a failure in either gives null and an error that names the table
 * and the file. The failing tests break one stage at a time while a LogCapture listens.
 */
using AssetManager;
using Reef.Core;

namespace Shoal.Tests.Resources;

// Reads the process-wide log, so it runs alone.
[Collection(EngineCollection.Name)]
public sealed class ContentTableFilesTests
{
    private static readonly ContentKeys Keys = ContentKeys.Default;

    [Fact]
    public void Sealed_tables_open_again_with_their_own_key_names()
    {
        var map = new AssetBundleMap();
        map.AddAssetEntity(new AssetEntity { Path = "ui/fish.png", AssetName = "fish", AssetBundleName = "ui/fish" });
        var deps = new AssetBundleDependence();
        deps.AddDepends("ui/fish", ["common"]);

        var mapFile = ContentTableFiles.SealAssetMap(map, Keys);
        var depsFile = ContentTableFiles.SealDependence(deps, Keys);

        // A sealed file begins with the 24 bytes of the magic code.
        Assert.Equal(Keys.MagicCode, mapFile[..24]);
        Assert.Equal("fish", ContentTableFiles.OpenAssetMap(mapFile, "map", Keys)!.GetEntity("UI/Fish.png")!.AssetName);
        Assert.Equal(["common"], ContentTableFiles.OpenDependence(depsFile, "deps", Keys)!.GetDepends("ui/fish"));
        // Each table is enciphered under its own key name, so one cannot be read as the other.
        Assert.NotNull(ContentEnvelope.Open(mapFile, Keys.AssetMapKeyName, Keys));
        Assert.Null(ContentEnvelope.Open(mapFile, Keys.DependencyTableKeyName, Keys));
    }

    [Fact]
    public void A_table_under_other_keys_fails_with_an_error_that_it_did_not_decipher()
    {
        // The magic code is the same as in the default keys, so the file still starts as expected
        // and the failure comes from the deciphering.
        var other = new ContentKeys("zzz-", Keys.MagicCode, "launch", "abmap", "abdepend");
        var file = ContentTableFiles.SealAssetMap(new AssetBundleMap(), other);
        using var cap = new LogCapture();

        Assert.Null(ContentTableFiles.OpenAssetMap(file, "src/game/assetbundle_map.bytes", Keys));
        Assert.Equal(["the asset map src/game/assetbundle_map.bytes did not decipher"], cap.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_table_that_deciphers_but_does_not_parse_fails_at_error_level()
    {
        // A dependency payload that lists one bundle twice deciphers fine and is refused by the reader.
        byte[] payload = [2, 0, 0, 0, 1, (byte)'a', 0, 0, 0, 0, 1, (byte)'a', 0, 0, 0, 0];
        // Sealing raw bytes goes round the table's own writer, which lets a payload the reader
        // refuses sit under the correct key name.
        var file = ContentEnvelope.Seal(payload, Keys.DependencyTableKeyName, Keys);
        using var cap = new LogCapture();

        Assert.Null(ContentTableFiles.OpenDependence(file, "deps.bytes", Keys));
        // The two entries complement each other: the reader logs why the payload failed, and the
        // opening step adds which file it was.
        Assert.Single(cap.Messages(LogLevel.Exception));
        Assert.Equal(["the dependency table deps.bytes deciphered but did not parse"], cap.Messages(LogLevel.Error));
    }
}
