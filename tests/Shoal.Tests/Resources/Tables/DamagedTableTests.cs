using AssetManager;
using Reef.Core;

namespace Shoal.Tests.Resources;

// Every table reader on the smallest damaged payloads, over a stream that can seek and over one that cannot: each
// gives null with the real reason logged once, and allocates next to nothing whatever sizes the damage claims.
[Collection(EngineCollection.Name)]
public sealed class DamagedTableTests
{
    private const long AllocationLimit = 1 << 20;

    private static readonly Dictionary<string, Func<BinaryReader, object?>> Readers = new()
    {
        ["asset map"] = AssetBundleMap.Read,
        ["dependency table"] = AssetBundleDependence.Read,
        ["resources table"] = ResourcesConfig.Read,
    };

    public static TheoryData<string, byte[], bool> Cases()
    {
        var cases = new TheoryData<string, byte[], bool>();
        foreach (var seekable in new[] { true, false })
        {
            // An entity whose asset name claims 9 bytes where 2 remain.
            cases.Add("asset map", [1, 0, 0, 0, 1, (byte)'a', 9, (byte)'x', (byte)'y'], seekable);
            // Count 2^28, nothing follows.
            cases.Add("asset map", [0, 0, 0, 0x10], seekable);
            // A path that claims 256 MiB.
            cases.Add("asset map", [1, 0, 0, 0, 0x80, 0x80, 0x80, 0x80, 0x01, 0, 0], seekable);
            // A bundle with 2^28 dependencies, none follow.
            cases.Add("dependency table", [1, 0, 0, 0, 1, (byte)'a', 0, 0, 0, 0x10], seekable);
            // A dependency name that claims 256 MiB.
            cases.Add("dependency table", [1, 0, 0, 0, 1, (byte)'a', 1, 0, 0, 0, 0x80, 0x80, 0x80, 0x80, 0x01], seekable);
            // An entity cut inside its asset name.
            cases.Add("resources table", [1, 0, 0, 0, 1, (byte)'a', 9, (byte)'x', (byte)'y'], seekable);
            // A bundle with 2^28 dependencies, none follow.
            cases.Add("resources table", [0, 0, 0, 0, 1, 0, 0, 0, 1, (byte)'a', 0, 0, 0, 0x10], seekable);
            // An offset name that claims 256 MiB.
            cases.Add("resources table", [0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0x80, 0x80, 0x80, 0x80, 0x01], seekable);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_table_gives_null_logs_its_reason_once_and_allocates_next_to_nothing(string reader, byte[] payload, bool seekable)
    {
        using var cap = new LogCapture();
        using var br = new BinaryReader(seekable ? new MemoryStream(payload) : new ForwardOnlyStream(payload));

        var before = GC.GetAllocatedBytesForCurrentThread();
        var table = Readers[reader](br);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(table);
        var reason = Assert.Single(cap.Messages(LogLevel.Exception));
        Assert.DoesNotContain(nameof(ArgumentNullException), reason, StringComparison.Ordinal);
        Assert.True(allocated < AllocationLimit, reader + " allocated " + allocated + " bytes");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Whole_tables_read_the_same_from_either_kind_of_stream(bool seekable)
    {
        var map = new AssetBundleMap();
        map.AddAssetEntity(new AssetEntity { Path = "ui/a.png", AssetName = new string('n', 100_000), AssetBundleName = "ui" });
        var depend = new AssetBundleDependence();
        depend.AddDepends("ui", ["common", new string('d', 70_000)]);
        var cfg = new ResourcesConfig();
        cfg.AddAssetEntity(new ResourceConfigEntity { Path = "ui/a.png", AssetName = "a", AssetBundleName = "ui" });
        cfg.AddDepends("ui", ["common"]);
        cfg.AddOffset("ui", 7);

        var readMap = Reread(map.Write, AssetBundleMap.Read, seekable)!;
        var readDepend = Reread(depend.Write, AssetBundleDependence.Read, seekable)!;
        var readCfg = Reread(cfg.Write, ResourcesConfig.Read, seekable)!;

        Assert.Equal(100_000, readMap.GetEntity("ui/a.png")!.AssetName.Length);
        Assert.Equal(["common", new string('d', 70_000)], readDepend.GetDepends("ui"));
        Assert.Equal(["common"], readCfg.GetDepends("ui"));
        Assert.Equal((ushort)7, readCfg.GetOffset("ui"));
    }

    private static T? Reread<T>(Action<BinaryWriter> write, Func<BinaryReader, T?> read, bool seekable)
    {
        var ms = new MemoryStream();
        using (var bw = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true))
            write(bw);
        var bytes = ms.ToArray();
        using var br = new BinaryReader(seekable ? new MemoryStream(bytes) : new ForwardOnlyStream(bytes));
        return read(br);
    }
}
