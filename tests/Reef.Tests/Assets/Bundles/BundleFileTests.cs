/*
 * Checks the bundle file format from writing to opening. SampleWriter packs a fixed set of
 * entries, and the tests open the result from a file, in tiny reads, scrambled, damaged or cut
 * short. A good bundle must give back its names, types, bytes and references, while a bad one must
 * be refused with a reason and leave nothing registered. Loaded bundles are kept in a static
 * registry by name, so a test that loads the same sample twice has to unload the first one before
 * the second can open.
 */
using System.Text;
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;

namespace Reef.Tests.Assets.Bundles;

[Collection(BundleTestCollection.Name)]
public sealed class BundleFileTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose()
    {
        AssetBundle.ResetForTests();
        temp.Dispose();
    }

    /// <summary>
    /// Returns a new writer on each call, holding the same entries in the same order. The
    /// round-trip test lists the names in this order and takes the first as the main asset, so
    /// adding or moving an entry means updating it.
    /// </summary>
    private static BundleWriter SampleWriter()
    {
        // Not a complete image. The tests read this entry as raw bytes, so no image has to be
        // decoded.
        var png = new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 };
        return new BundleWriter("ui/fish.ab")
            .AddText("Assets/Res/ui/readme.txt", "héllo fish")
            .AddTexture("Assets/Res/ui/fish.png", png)
            .AddSprite("fish_01", BundleReference.Local("Assets/Res/ui/fish.png"), new Rect(0f, 0f, 32f, 16f), new Vector2(0.5f, 0f), 100f, new Vector4(1f, 2f, 3f, 4f))
            .AddDocument("Assets/Res/prefabs/boat.prefab", BundleObjectType.Prefab, "{\"name\":\"boat\"}", new BundleReference("common.ab", "sail"))
            .AddDocument("Assets/Res/Scenes/Sea.scene", BundleObjectType.Scene, "{\"roots\":[]}")
            .AddVideoPath("intro", "videos/intro.mp4")
            .AddVideoBytes("outro", [9, 8, 7])
            .Add("empty", BundleObjectType.Shader, ReadOnlyMemory<byte>.Empty);
    }

    [Fact]
    public void RoundTripThroughAFileKeepsNamesTypesBytesAndReferences()
    {
        var path = temp.File("fish.ab");
        SampleWriter().WriteToFile(path);

        var bundle = AssetBundle.LoadFromFile(path);
        Assert.NotNull(bundle);
        // The name comes from inside the bundle, not from the path: the file is called fish.ab,
        // but the bundle keeps its folder prefix.
        Assert.Equal("ui/fish.ab", bundle.name);
        Assert.Equal("Assets/Res/ui/readme.txt", bundle.mainAssetName);
        Assert.Equal(
            ["Assets/Res/ui/readme.txt", "Assets/Res/ui/fish.png", "fish_01", "Assets/Res/prefabs/boat.prefab", "Assets/Res/Scenes/Sea.scene", "intro", "outro", "empty"],
            bundle.GetAllAssetNames());
        // The sprite's reference is local, so the prefab's reference to sail is the one that makes
        // a dependency.
        Assert.Equal(["common.ab"], bundle.GetDependencies());
        Assert.Same(bundle, AssetBundle.GetLoadedAssetBundle("ui/fish.ab"));

        var text = bundle.LoadAsset<TextAsset>("Assets/Res/ui/readme.txt");
        Assert.NotNull(text);
        Assert.Equal("héllo fish", text.text);
        // The text has 10 characters but takes 11 bytes, since é needs two in UTF-8; a mix-up of
        // characters and bytes would show here.
        Assert.Equal(Encoding.UTF8.GetBytes("héllo fish"), text.bytes);
        Assert.Equal("readme", text.name);
        Assert.Same(text, bundle.LoadAsset("readme")); // by the name without folders and extension

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 }, bundle.LoadRawBytes("Assets/Res/ui/fish.png"));
        // The sprite is checked through its table entry and its decoded record, without making a
        // sprite object. The record compares by value, so one comparison covers the rectangle,
        // pivot, scale and border.
        var sprite = bundle.GetEntry("fish_01")!;
        Assert.Equal(BundleObjectType.Sprite, sprite.Type);
        Assert.Equal([BundleReference.Local("Assets/Res/ui/fish.png")], sprite.References);
        Assert.True(SpriteRecord.TryDecode(bundle.LoadRawBytes("fish_01"), out var record));
        Assert.Equal(new SpriteRecord(new Rect(0f, 0f, 32f, 16f), new Vector2(0.5f, 0f), 100f, new Vector4(1f, 2f, 3f, 4f)), record);
        Assert.Equal([new BundleReference("common.ab", "sail")], bundle.GetEntry("boat")!.References);
        Assert.Equal("{\"roots\":[]}", Encoding.UTF8.GetString(bundle.LoadRawBytes("Sea")!));
        Assert.Equal("videos/intro.mp4", VideoRecord.Decode(bundle.LoadRawBytes("intro"))!.Path);
        Assert.Equal(new byte[] { 9, 8, 7 }, VideoRecord.Decode(bundle.LoadRawBytes("outro"))!.Bytes);
        // An entry of zero length gives an empty array, which keeps it apart from a name that is
        // not there, for which LoadAsset gives null.
        Assert.Empty(bundle.LoadRawBytes("empty")!);
        Assert.Null(bundle.LoadAsset("no such thing"));
        Assert.False(bundle.Contains("no such thing"));
        Assert.True(bundle.Contains("Assets/Res/Scenes/Sea.scene"));
        bundle.Unload(true);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(127)]
    [InlineData(4096)]
    public void ShortReadsOfAnySizeAreStitchedTogether(int chunk)
    {
        // A stream may return fewer bytes than asked for, and this wrapper hands out at most chunk
        // bytes per read. Code that took one Read call for the whole block would fail, most
        // plainly with a chunk of 1.
        var stream = new ChunkingStream(new MemoryStream(SampleWriter().ToArray()), chunk);
        var bundle = AssetBundle.LoadFromStream(stream);
        Assert.NotNull(bundle);
        Assert.Equal("héllo fish", bundle.LoadAsset<TextAsset>("readme")!.text);
        Assert.Equal(new byte[] { 9, 8, 7 }, VideoRecord.Decode(bundle.LoadRawBytes("outro"))!.Bytes);
        // Proves that the limit was in force, so the test cannot pass merely because the reads
        // came back whole.
        Assert.All(stream.Reads, r => Assert.True(r.Count <= chunk));
        bundle.Unload(false);
        // Unload(false) spares the objects but still closes the stream, which the bundle took over
        // when it loaded.
        Assert.True(stream.Disposed);
    }

    [Fact]
    public void ScrambledHeaderOpensWithItsKeyOnlyThroughTheBlockRead()
    {
        var bytes = SampleWriter().ToArray();
        const string key = "vqe-_ui/fish.ab_0123456789abcdefghijklmn";
        // Changes the array in place, so the file written below holds the scrambled bytes.
        BundleScramble.Apply(bytes, key);
        var path = temp.File("scrambled.ab");
        File.WriteAllBytes(path, bytes);

        using var cap = new LogCapture();
        // This key differs from the right one just in the bundle name it contains, and that is
        // enough for the load to be refused.
        using (var wrong = new XorOnFirstBlockStream(path, "vqe-_other.ab_0123456789abcdefghijklmn"))
        {
            Assert.Null(AssetBundle.LoadFromStream(wrong));
            Assert.True(wrong.CanRead); // refused: the stream is still the caller's to close
        }
        Assert.Contains(cap.Messages(LogLevel.Warning), m => m.Contains("wrong key", StringComparison.Ordinal));
        // A refused bundle must not be registered, or the load with the right key below would run
        // into a name already taken.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());

        var right = new XorOnFirstBlockStream(path, key);
        var bundle = AssetBundle.LoadFromStream(right);
        Assert.NotNull(bundle);
        // Data reads start past the header, so they pass through the stream unchanged.
        Assert.Equal("héllo fish", bundle.LoadAsset<TextAsset>("readme")!.text);
        bundle.Unload(true);
        // After a successful load the bundle owns the stream, so unloading closes it, unlike the
        // refused stream above.
        Assert.False(right.CanRead);
    }

    /// <summary>
    /// Each row names the damage, the offset of the byte to change and the text expected in the
    /// error. An offset of -1 stands for cutting the file instead of changing a byte.
    /// </summary>
    public static TheoryData<string, int, string> Damages => new()
    {
        { "magic", 0, "not a bundle" },
        { "table offset", 64, "header check failed" },
        { "object count", 80, "header check failed" },
        { "reserved checked byte", 110, "header check failed" },
        { "crc", 125, "header check failed" },
        { "table byte", 140, "header check failed" },
        { "truncated", -1, "" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedOrTruncatedFilesAreRefusedWithAReason(string what, int offset, string reason)
    {
        var bytes = SampleWriter().ToArray();
        // XOR with a nonzero value changes the byte whatever it held before, while writing a fixed
        // value could happen to leave it as it was.
        if (offset >= 0) bytes[offset] ^= 0x5A;
        else bytes = bytes[..150];

        var ok = AssetBundle.TryLoadFromStream(new MemoryStream(bytes), out var bundle, out var error);
        // Passes the row's name as the message, so a failure says which kind of damage was
        // accepted.
        Assert.False(ok, what);
        Assert.Null(bundle);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void FileCutInsideObjectDataIsRefusedAtLoad()
    {
        var bytes = SampleWriter().ToArray();
        var stream = new MemoryStream(bytes);
        // A first, whole load is needed to learn where outro lies. It is unloaded at once, so that
        // the cut copy is not turned away for its name instead of its length.
        var bundle = AssetBundle.LoadFromStream(stream)!;
        var outro = bundle.GetEntry("outro")!;
        bundle.Unload(false);

        // The table is whole and checks out, but it places objects past the end of what is there.
        var cut = new MemoryStream(bytes[..(int)(outro.Offset + 1)]);
        // The cut leaves a single byte of outro. The load must notice this from the table's
        // offsets and not wait until the entry is read.
        Assert.False(AssetBundle.TryLoadFromStream(cut, out _, out var error));
        Assert.Contains("header check failed", error, StringComparison.Ordinal);
    }

    [Fact]
    public void WriterRefusesDuplicateAndEmptyNames()
    {
        var writer = new BundleWriter("a.ab").AddText("same", "1");
        var duplicate = Assert.Throws<ArgumentException>(() => writer.AddText("same", "2"));
        Assert.Contains("same", duplicate.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => writer.AddText("", "x"));
        // The names inside a reference are checked too, not just the name of the entry being
        // added.
        Assert.Throws<ArgumentException>(() => writer.Add("r", BundleObjectType.Sprite, new byte[1], new BundleReference("b.ab", "")));
        // Refused calls leave the writer as it was, holding the first entry alone.
        Assert.Equal(1, writer.Count);
    }

    [Fact]
    public void ASecondBundleOfTheSameNameIsRefusedUntilTheFirstIsUnloaded()
    {
        var bytes = SampleWriter().ToArray();
        var first = AssetBundle.LoadFromStream(new MemoryStream(bytes))!;
        // The streams are separate, so the clash comes from the bundle name stored in the bytes.
        Assert.False(AssetBundle.TryLoadFromStream(new MemoryStream(bytes), out _, out var error));
        Assert.Contains("already loaded", error, StringComparison.Ordinal);
        // Unloading without destroying the objects is enough to free the name.
        first.Unload(false);
        var again = AssetBundle.LoadFromStream(new MemoryStream(bytes));
        Assert.NotNull(again);
        again.Unload(false);
    }

    [Fact]
    public void MissingFileIsAWarningAndNull()
    {
        using var cap = new LogCapture();
        // A missing file does not throw: the caller gets null, and the warning names the file.
        Assert.Null(AssetBundle.LoadFromFile(temp.File("absent.ab")));
        Assert.True(cap.Contains("absent.ab"));
    }
}
