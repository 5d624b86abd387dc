/*
 * Checks the dependency table of asset bundles: its binary layout, lookups, merging and search for
 * cycles. Most tests build a table with Table or a raw payload with Bytes, and Read turns a
 * payload back into a table, or into null when it is malformed. Failures and warnings go to the
 * process-wide log, so tests that expect them open a LogCapture before the call and compare its
 * messages.
 */
using System.Text;
using AssetManager;
using Reef.Core;

namespace Shoal.Tests.Resources;

// Reads the process-wide log, so it runs alone.
[Collection(EngineCollection.Name)]
public sealed class AssetBundleDependenceTests
{
    /// <summary>
    /// The writer is disposed before the bytes are taken, so everything is flushed, and leaveOpen
    /// keeps the stream usable after that.
    /// </summary>
    private static byte[] Bytes(Action<BinaryWriter> write)
    {
        var ms = new MemoryStream();
        using (var bw = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
            write(bw);
        return ms.ToArray();
    }

    private static AssetBundleDependence? Read(byte[] payload) => AssetBundleDependence.Read(new BinaryReader(new MemoryStream(payload)));

    /// <summary>
    /// Keeps the order of the entries, on which the byte layout and the order of cycle reports
    /// depend. A repeated name throws, because AddDepends does not overwrite.
    /// </summary>
    private static AssetBundleDependence Table(params (string Name, string[] Deps)[] entries)
    {
        var table = new AssetBundleDependence();
        foreach (var (name, deps) in entries)
            table.AddDepends(name, deps);
        return table;
    }

    [Fact]
    public void The_payload_is_a_count_then_name_dependency_count_and_names()
    {
        var bytes = Bytes(Table(("ui", ["common", "font"]), ("common", [])).Write);

        // Counts are four-byte little-endian integers and each name has its length in front. The
        // 2, 0, 0, 0 at the start is two bundles; the next 2 is the length of ui, and the 2, 0, 0,
        // 0 after it is its two dependencies. The closing zeros say that common has none.
        byte[] expected = [2, 0, 0, 0, 2, .. "ui"u8, 2, 0, 0, 0, 6, .. "common"u8, 4, .. "font"u8, 6, .. "common"u8, 0, 0, 0, 0];
        Assert.Equal(expected, bytes);
    }

    [Fact]
    public void Write_then_read_reproduces_the_table_in_order()
    {
        // The non-ASCII name takes three bytes in UTF-8 for one character, so it fails to come
        // back if lengths are counted in characters.
        var table = Table(("scenes/main", ["ui", "fish/atlas", "common"]), ("ui", ["common"]), ("鱼", []), ("common", []));

        var back = Read(Bytes(table.Write))!;

        Assert.Equal(table.BunldeDepends.Keys, back.BunldeDepends.Keys);
        foreach (var (name, deps) in table.BunldeDepends)
            Assert.Equal(deps, back.GetDepends(name));
    }

    [Fact]
    public void Unknown_names_empty_entries_stored_nulls_and_null_entities_give_empty_arrays()
    {
        var table = Read(Bytes(bw =>
        {
            bw.Write(1);
            bw.Write("lonely");
            bw.Write(0);
        }))!;
        // A payload cannot hold a null list, so it is put straight into the dictionary to reach
        // that case.
        table.BunldeDepends["nulled"] = null!;

        Assert.Empty(table.GetDepends("lonely"));
        Assert.Empty(table.GetDepends("absent"));
        Assert.Empty(table.GetDepends("nulled"));
        // The cast picks the overload for entities; a bare null would fit the string overload as
        // well.
        Assert.Empty(table.GetDepends((AssetEntity?)null));
        // Lookup is case-sensitive, so LONELY does not find lonely.
        Assert.Empty(table.GetDepends("LONELY"));
    }

    [Fact]
    public void GetDepends_of_an_entity_uses_its_bundle_name()
    {
        var table = Table(("fish/atlas", ["common"]));

        // Path and bundle name differ here, so a lookup by path would give an empty result.
        Assert.Equal(["common"], table.GetDepends(new AssetEntity { Path = "fish/a.png", AssetBundleName = "fish/atlas" }));
    }

    [Fact]
    public void A_bundle_listed_twice_discards_the_table_after_one_exception()
    {
        using var cap = new LogCapture();
        var payload = Bytes(bw =>
        {
            bw.Write(2);
            bw.Write("ui");
            bw.Write(0);
            bw.Write("ui");
            bw.Write(0);
        });

        // Reading turns the duplicate into a null table and one logged exception, and the entry
        // already read is not handed out. Adding the same duplicate directly throws to the caller
        // instead.
        Assert.Null(Read(payload));
        Assert.Single(cap.Messages(LogLevel.Exception));
        Assert.Throws<ArgumentException>(() => Table(("a", []), ("a", [])));
    }

    /// <summary>
    /// In each row the first four bytes are the number of entries. In the last row 0x85 has its
    /// high bit set, which says that another byte of the length follows, but the payload ends
    /// there.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 0, 0, 0, 1, (byte)'a', 0xFF, 0xFF, 0xFF, 0x7F })] // int.MaxValue names, none follow
    [InlineData(new byte[] { 1, 0, 0, 0, 1, (byte)'a', 0xFF, 0xFF, 0xFF, 0xFF })] // negative number of names
    [InlineData(new byte[] { 1, 0, 0, 0, 1, (byte)'a', 2, 0, 0, 0, 1, (byte)'b', 5, (byte)'c' })] // cut inside a name
    [InlineData(new byte[] { 0xFF, 0xFF, 0, 0, 1, (byte)'a', 0, 0, 0, 0 })] // 65535 entries, one follows
    [InlineData(new byte[] { 1, 0, 0, 0, 0x85 })] // cut inside a length prefix
    public void Malformed_payloads_give_null_and_log_an_exception(byte[] payload)
    {
        using var cap = new LogCapture();

        Assert.Null(Read(payload));
        Assert.Single(cap.Messages(LogLevel.Exception));
    }

    [Fact]
    public void Merge_keeps_the_receivers_entry_for_a_common_name_and_shares_the_new_arrays()
    {
        var mine = Table(("ui", ["a"]));
        // Held in a variable so that the test can check for the same array and not just equal
        // contents. After a merge both tables share it, so a change to the array shows in both.
        string[] added = ["x"];
        var other = Table(("ui", ["b"]), ("fish", added));
        using var cap = new LogCapture();

        mine.MergeFrom(other);
        // Merging null changes no entry and only logs the second of the two warnings expected
        // below.
        mine.MergeFrom(null);

        Assert.Equal(["a"], mine.GetDepends("ui"));
        Assert.Same(added, mine.GetDepends("fish"));
        Assert.Equal(["AssetBundleDependence:other.BunldeDepends has same key:ui", "AssetBundleDependence:can't merge from others"], cap.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Each message names the bundle that is met again, then the bundle whose list leads back to
    /// it. In the ring, the walk from A goes through B to C, and C lists A, which gives A----C. The
    /// diamond reaches base twice, but on separate paths, so only a repeat within one path counts
    /// as a cycle.
    /// </summary>
    public static TheoryData<(string Name, string[] Deps)[], string[]> Loops => new()
    {
        // A needs B and B needs A: one report for the walk from each of them.
        { [("A", ["B"]), ("B", ["A"])], ["circular reference    A----B", "circular reference    B----A"] },
        // A bundle that lists itself.
        { [("S", ["S"])], ["circular reference    S----S"] },
        // A cycle reached from outside it is reported on every path on which it closes.
        { [("X", ["A"]), ("A", ["B"]), ("B", ["A"])], ["circular reference    A----B", "circular reference    A----B", "circular reference    B----A"] },
        // A three-bundle ring.
        { [("A", ["B"]), ("B", ["C"]), ("C", ["A"])], ["circular reference    A----C", "circular reference    B----A", "circular reference    C----B"] },
        // A diamond shares a dependency without a cycle.
        { [("top", ["left", "right"]), ("left", ["base"]), ("right", ["base"]), ("base", [])], [] },
        // Names that are not in the table end their branch.
        { [("ui", ["missing", "common"]), ("common", [])], [] },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void CheckEndlessLoop_reports_each_cycle_where_it_closes_and_ends((string Name, string[] Deps)[] entries, string[] errors)
    {
        var table = Table(entries);
        using var cap = new LogCapture();

        bool found = table.CheckEndlessLoop();

        // The order matters: walks start from the entries in table order, so the reports follow
        // it. The result is true exactly when something was reported.
        Assert.Equal(errors, cap.Messages(LogLevel.Error));
        Assert.Equal(errors.Length > 0, found);
    }
}
