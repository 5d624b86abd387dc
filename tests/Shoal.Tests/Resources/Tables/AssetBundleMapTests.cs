/*
 * Pins the byte layout, the look-up rules and the merge rules of AssetBundleMap with payloads
 * built in memory. Bytes runs a writing action and returns what it wrote, and Read hands such an
 * array to AssetBundleMap.Read, so a test can round-trip a real map or compose a payload no map
 * would write. A rejected payload comes back as null with its reason in the log. Tests about
 * warnings or failures therefore open a LogCapture before the call they watch.
 */
using System.Globalization;
using System.Text;
using AssetManager;
using Reef.Core;

namespace Shoal.Tests.Resources;

// Reads the process-wide log, so it runs alone.
[Collection(EngineCollection.Name)]
public sealed class AssetBundleMapTests
{
    private static AssetEntity Entity(string path, string name, string bundle) => new() { Path = path, AssetName = name, AssetBundleName = bundle };

    private static byte[] Bytes(Action<BinaryWriter> write)
    {
        var ms = new MemoryStream();
        // Disposing the writer flushes it before the array is taken, and leaveOpen keeps that from
        // closing the stream under ToArray.
        using (var bw = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
            write(bw);
        return ms.ToArray();
    }

    /// <summary>
    /// Null means the payload was rejected, so tests that expect a map put ! after the call.
    /// </summary>
    private static AssetBundleMap? Read(byte[] payload) => AssetBundleMap.Read(new BinaryReader(new MemoryStream(payload)));

    [Fact]
    public void The_payload_is_an_int32_count_then_three_length_prefixed_utf8_strings_per_entry()
    {
        var map = new AssetBundleMap();
        map.AddAssetEntity(Entity("a/b.png", "b", "ui/b"));

        var bytes = Bytes(map.Write);

        // Little-endian count 1, then path, asset name and bundle name in that order, each behind
        // its length in bytes: 4 + (1 + 7) + (1 + 1) + (1 + 4) = 19 bytes.
        byte[] expected = [1, 0, 0, 0, 7, .. "a/b.png"u8, 1, .. "b"u8, 4, .. "ui/b"u8];
        Assert.Equal(expected, bytes);
    }

    [Fact]
    public void Write_then_read_reproduces_the_map_in_order()
    {
        // The paths are added out of alphabetical order, so a writer or reader that sorted them
        // would fail the key comparison below.
        var map = new AssetBundleMap();
        map.AddAssetEntity(Entity("zeta/last.prefab", "last", "prefabs/z"));
        // The asset name is 4 characters but 6 bytes in UTF-8, so a length counted in characters
        // would cut it short and shift what follows.
        map.AddAssetEntity(Entity("fish/鱼_01.png", "鱼_01", "fish/atlas"));
        // A length of 200 no longer fits the 7 bits of a one-byte prefix and is written as 0xC8
        // 0x01. The two empty strings are a lone zero byte each.
        map.AddAssetEntity(Entity(new string('p', 200), "", ""));
        map.AddAssetEntity(Entity("alpha/first.txt", "first", "text"));

        var back = Read(Bytes(map.Write))!;

        Assert.Equal(map.AssetNameDict.Keys, back.AssetNameDict.Keys);
        foreach (var (key, e) in map.AssetNameDict)
        {
            var b = back.AssetNameDict[key];
            Assert.Equal((e.Path, e.AssetName, e.AssetBundleName), (b.Path, b.AssetName, b.AssetBundleName));
        }
    }

    [Fact]
    public void Strings_are_utf8_whatever_encoding_the_writer_was_made_with()
    {
        var map = new AssetBundleMap();
        map.AddAssetEntity(Entity("é", "x", "y"));
        var ms = new MemoryStream();
        using (var bw = new BinaryWriter(ms, Encoding.Unicode, leaveOpen: true))
            map.Write(bw);

        // The writer was made for UTF-16, which would store "x" as two bytes. The expected bytes
        // have it as one, and "é" as 0xC3 0xA9 behind a length of 2, so the map does its own
        // encoding.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 2, 0xC3, 0xA9, 1, (byte)'x', 1, (byte)'y' }, ms.ToArray());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_count_of_zero_or_less_gives_an_empty_map(int count)
    {
        // The payload is the four count bytes alone. A negative count is not treated as damage: it
        // gives a map, not null.
        var map = Read(Bytes(bw => bw.Write(count)));

        Assert.NotNull(map);
        Assert.Empty(map.AssetNameDict);
    }

    [Fact]
    public void Look_ups_lower_case_the_request_but_never_the_stored_keys()
    {
        var map = new AssetBundleMap();
        map.AddAssetEntity(Entity("ui/icon.png", "icon", "ui"));
        map.AddAssetEntity(Entity("UI/Upper.png", "upper", "ui"));

        Assert.Equal("icon", map.GetEntity("UI/ICON.PNG")?.AssetName);
        // The request becomes "ui/upper.png" while the stored key keeps its capitals, so even the
        // exact spelling misses. Paths must be added in lower case to be found.
        Assert.Null(map.GetEntity("UI/Upper.png"));
        Assert.Null(map.GetEntity("ui/absent.png"));
    }

    [Fact]
    public void Lower_casing_ignores_the_current_culture()
    {
        var map = new AssetBundleMap();
        map.AddAssetEntity(Entity("ui/icon.png", "icon", "ui"));
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Under Turkish casing "I" lowers to a dotless i, which would miss "icon".
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            Assert.Equal("icon", map.GetEntity("UI/ICON.PNG")?.AssetName);
        }
        finally
        {
            // Restored in a finally block, so a failed assertion does not leave Turkish casing to
            // code that runs later on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_repeated_path_keeps_the_first_entity_and_warns_once()
    {
        using var cap = new LogCapture();
        var payload = Bytes(bw =>
        {
            bw.Write(2);
            // An entity writes just its three strings, and the count is written by hand above.
            // That makes a repeated path possible, which a map cannot hold and so cannot write.
            Entity("p/x", "first", "b1").Write(bw);
            Entity("p/x", "second", "b2").Write(bw);
        });

        var map = Read(payload)!;

        Assert.Equal("first", map.GetEntity("p/x")!.AssetName);
        Assert.Equal(["AddAssetEntity has exists p/x"], cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_payload_cut_inside_a_string_gives_null_with_the_reason_logged_once()
    {
        using var cap = new LogCapture();
        var whole = Bytes(bw =>
        {
            bw.Write(1);
            Entity("some/long/path.png", "path", "bundle").Write(bw);
        });

        // Ten bytes hold the count (4), the path's length prefix 18 (1) and the first 5 bytes of
        // the path, so the claimed 18 exceeds what is left.
        Assert.Null(Read(whole[..10]));
        Assert.Contains("exceeds the", Assert.Single(cap.Messages(LogLevel.Exception)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0x7F })] // count int.MaxValue, nothing follows
    [InlineData(new byte[] { 0x10, 0x27, 0, 0, 0, 0, 0 })] // count 10000, three bytes follow
    [InlineData(new byte[] { 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, 0, 0 })] // a string of 4 GiB
    [InlineData(new byte[] { 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F, 0, 0 })] // length past 32 bits
    [InlineData(new byte[] { 1, 0, 0, 0, 0x80, 0x80, 0x80, 0x80, 0x80, 0x00, 0, 0 })] // six-byte length prefix
    [InlineData(new byte[] { 1, 0 })] // cut inside the count
    public void Counts_and_lengths_past_the_bytes_left_fail_as_malformed(byte[] payload)
    {
        using var cap = new LogCapture();

        // The failure does not reach the caller as an exception. It has to be looked for in the
        // log, where the next line finds it.
        Assert.Null(Read(payload));
        Assert.NotEmpty(cap.Messages(LogLevel.Exception));
    }

    [Fact]
    public void Bytes_after_the_last_entry_are_ignored()
    {
        var payload = Bytes(bw =>
        {
            bw.Write(1);
            Entity("a", "b", "c").Write(bw);
            bw.Write(new byte[] { 9, 9, 9 });
        });

        // Reading stops after the counted entries and does not require the stream to end there.
        Assert.Equal("b", Read(payload)!.GetEntity("a")!.AssetName);
    }

    [Fact]
    public void Merge_keeps_the_receivers_entity_for_a_common_key_and_shares_the_new_ones()
    {
        var mine = new AssetBundleMap();
        mine.AddAssetEntity(Entity("common", "mine", "b"));
        var other = new AssetBundleMap();
        var added = Entity("new", "theirs", "b");
        other.AddAssetEntity(Entity("common", "theirs", "b"));
        other.AddAssetEntity(added);
        // Opened after both maps are filled, so the captured warnings come from the two merges.
        using var cap = new LogCapture();

        mine.MergeFrom(other);
        mine.MergeFrom(null);

        Assert.Equal("mine", mine.GetEntity("common")!.AssetName);
        // The entity is shared, not copied: a change made through one map shows in the other.
        Assert.Same(added, mine.GetEntity("new"));
        Assert.Equal(["AssetBundleMap:other.AssetNameDict has same key:common", "AssetBundleMap:can't merge from others"], cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_new_entity_has_empty_texts_and_a_new_map_is_empty()
    {
        var e = new AssetEntity();

        // The texts start as empty strings, not null, so a new entity can be compared and measured
        // without null checks.
        Assert.Equal(("", "", ""), (e.Path, e.AssetName, e.AssetBundleName));
        Assert.Empty(new AssetBundleMap().AssetNameDict);
    }
}
