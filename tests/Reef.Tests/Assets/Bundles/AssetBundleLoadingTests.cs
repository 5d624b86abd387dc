/*
 * Checks how a loaded bundle finds, decodes, caches and releases its objects. The constructor
 * registers decoders for three test types, BundleWriter packs entries carrying their tags, and
 * Load or LoadPond writes the bundle to a temp file and opens it again. Tests then ask for entries
 * by name and type and look at the objects, the captured log, the bytes read and the decode
 * counter. Decoders and loaded bundles are static state shared with other tests, so Dispose resets
 * the bundles after each one.
 */
using System.Text;
using Reef.Assets;
using Reef.Core;
using Object = Reef.Core.Object;

namespace Reef.Tests.Assets.Bundles;

/// <summary>
/// Puts this class in one xUnit collection with BundleFileTests, so the two do not run at the same
/// time; each calls AssetBundle.ResetForTests when a test ends and would disturb the other.
/// </summary>
[Collection(BundleTestCollection.Name)]
public sealed class AssetBundleLoadingTests : IDisposable
{
    /// <summary>
    /// Tags made by casting plain numbers. The constructor ties each of the three to a decoder,
    /// while 1999 in LoadPond gets none.
    /// </summary>
    private const BundleObjectType FishTag = (BundleObjectType)1001;
    private const BundleObjectType GoldFishTag = (BundleObjectType)1002;
    private const BundleObjectType TankTag = (BundleObjectType)1003;

    private readonly TempFolder temp = new();
    /// <summary>
    /// Counts decodes of fish and goldfish, but not of tanks, so tests can tell a cached object
    /// from one decoded again.
    /// </summary>
    private int decodeCount;

    public AssetBundleLoadingTests()
    {
        // The lambdas capture this instance, so each test has to register them anew for the count
        // to land in its own field. Registering a tag again replaces the decoder it had.
        BundleDecoders.Register(FishTag, c => { decodeCount++; return new Fish(c.ReadText()!); });
        BundleDecoders.Register(GoldFishTag, c => { decodeCount++; return new GoldFish(c.ReadText()!); });
        // A tank holds the fish its first reference names, wherever that lives.
        BundleDecoders.Register(TankTag, c => new Tank(c.LoadReference<Fish>(0)));
    }

    public void Dispose()
    {
        // Goes before the folder is deleted: many tests leave a bundle loaded with its stream open
        // on a temp file, and an open file can block deletion on Windows.
        AssetBundle.ResetForTests();
        temp.Dispose();
    }

    /// <summary>
    /// Releases counts the calls to ReleaseResources, so a test can tell an object released exactly
    /// once from one released twice or not at all.
    /// </summary>
    private class Fish(string colour) : Object
    {
        public string Colour { get; } = colour;
        public int Releases { get; private set; }

        protected override void ReleaseResources() => Releases++;
    }

    private sealed class GoldFish(string colour) : Fish(colour);

    private sealed class Tank(Fish? fish) : Object
    {
        public Fish? Fish { get; } = fish;
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    private AssetBundle Load(BundleWriter writer)
    {
        // A slash in a bundle's name would point into a subfolder, so the file name gets an
        // underscore instead. The name stored inside the bundle keeps its slash.
        var path = temp.File(writer.BundleName.Replace('/', '_'));
        writer.WriteToFile(path);
        // The stream is not disposed here because a bundle that loads takes it over and closes it
        // on Unload. A refused load returns null, which the tests calling this do not expect.
        return AssetBundle.LoadFromStream(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))!;
    }

    /// <summary>
    /// One entry of a base type, one of a type derived from it, one text and one whose tag has no
    /// decoder, enough to tell type matching from name matching. Several tests rely on this order.
    /// </summary>
    private AssetBundle LoadPond() => Load(new BundleWriter("pond.ab")
        .Add("carp", FishTag, Utf8("grey"))
        .Add("goldie", GoldFishTag, Utf8("gold"))
        .AddText("notes", "a pond")
        .Add("raw", (BundleObjectType)1999, Utf8("no decoder")));

    public static TheoryData<string, Type, bool> NameAndTypeMatches => new()
    {
        { "carp", typeof(Fish), true },
        { "carp", typeof(Object), true },
        { "carp", typeof(GoldFish), false }, // a base-type object does not answer for a derived type
        { "goldie", typeof(GoldFish), true },
        { "goldie", typeof(Fish), true }, // a derived-type object answers for its base
        { "goldie", typeof(TextAsset), false },
        { "notes", typeof(TextAsset), true },
        { "notes", typeof(Fish), false },
    };

    [Theory]
    [MemberData(nameof(NameAndTypeMatches))]
    public void LoadAssetMatchesTheAskedTypeOrADerivedOne(string name, Type type, bool found)
    {
        var bundle = LoadPond();
        var obj = bundle.LoadAsset(name, type);
        Assert.Equal(found, obj is not null);
        if (found) Assert.IsAssignableFrom(type, obj);
    }

    [Fact]
    public void LoadAllAssetsCollectsTheAskedTypeAndItsDerivedTypesOnly()
    {
        var bundle = LoadPond();
        Assert.Equal(["grey", "gold"], bundle.LoadAllAssets<Fish>().Select(f => f.Colour));
        Assert.Equal(["goldie"], bundle.LoadAllAssets(typeof(GoldFish)).Select(o => o.name));
        Assert.Equal(["carp", "goldie", "notes"], bundle.LoadAllAssets().Select(o => o.name)); // raw bytes are not objects
        // Tank has a decoder but no entry here, so the result is an empty list and not null.
        Assert.Empty(bundle.LoadAllAssets(typeof(Tank)));
    }

    public static TheoryData<Type, string?> ShortNameMatches => new()
    {
        { typeof(TextAsset), "Assets/Res/Notes/carp.txt" },
        { typeof(Fish), "Assets/Res/Fish/carp.fish" },
        { typeof(GoldFish), "Assets/Res/Gold/carp.fish" },
        { typeof(Object), "Assets/Res/Notes/carp.txt" }, // any type: the first entry of that name
        { typeof(Tank), null },
    };

    // A texture and the sprite cut from it often share a short name; asking by that name for one type must not
    // stop at the first entry of the name when that one is of another type.
    [Theory]
    [MemberData(nameof(ShortNameMatches))]
    public void AShortNameFindsTheFirstEntryOfThatNameWhoseObjectIsOfTheAskedType(Type type, string? expected)
    {
        // The three entries share the short name carp and the text comes first. Asking for Fish
        // must pass over the text, and asking for GoldFish must pass over the grey fish as well.
        var bundle = Load(new BundleWriter("shared.ab")
            .AddText("Assets/Res/Notes/carp.txt", "not a fish")
            .Add("Assets/Res/Fish/carp.fish", FishTag, Utf8("grey"))
            .Add("Assets/Res/Gold/carp.fish", GoldFishTag, Utf8("gold")));
        using var cap = new LogCapture();

        var obj = bundle.LoadAsset("carp", type);

        // Tells which entry the object came from by loading each one under its full name and
        // comparing references. This works because decoded objects are cached, and Single fails if
        // no entry or more than one gives that object.
        Assert.Equal(expected, obj is null ? null : bundle.entries.Single(e => ReferenceEquals(bundle.LoadAsset(e.Name), obj)).Name);
        Assert.Empty(cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void DecodedObjectsAreCachedPerEntry()
    {
        var bundle = LoadPond();
        var first = bundle.LoadAsset<Fish>("carp");
        Assert.Same(first, bundle.LoadAsset("carp", typeof(Object)));
        // Loading every Fish also decodes goldie, which is why the count below is 2 and not 1.
        Assert.Same(first, bundle.LoadAllAssets<Fish>()[0]);
        Assert.Equal(2, decodeCount); // carp once, goldie once
    }

    [Fact]
    public void AnEntryWithoutADecoderIsRawBytesAndAskingForItByNameWarns()
    {
        var bundle = LoadPond();
        using var cap = new LogCapture();
        Assert.Null(bundle.LoadAsset("raw"));
        Assert.True(cap.Contains("no decoder for 'raw'"));
        // Raw bytes are read without a decoder, so an entry that cannot become an object is still
        // readable.
        Assert.Equal("no decoder", Encoding.UTF8.GetString(bundle.LoadRawBytes("raw")!));
    }

    [Fact]
    public void UnloadWithObjectsDestroysThemAndClosesTheStream()
    {
        var bundle = LoadPond();
        var carp = bundle.LoadAsset<Fish>("carp")!;
        var notes = bundle.LoadAsset<TextAsset>("notes")!;

        bundle.Unload(true);

        Assert.True(carp.IsDestroyed);
        Assert.True(notes.IsDestroyed);
        Assert.Equal(1, carp.Releases);
        Assert.True(bundle.IsDestroyed);
        Assert.False(Object.IsAlive(bundle));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        using var cap = new LogCapture();
        // The unloaded bundle can still be called: it answers null and logs the reason instead of
        // throwing.
        Assert.Null(bundle.LoadAsset("carp"));
        Assert.True(cap.Contains("is unloaded"));
    }

    [Fact]
    public void UnloadWithoutObjectsKeepsThemAndALaterLoadMakesNewOnes()
    {
        var path = temp.File("pond.ab");
        new BundleWriter("pond.ab").Add("carp", FishTag, Utf8("grey")).WriteToFile(path);
        // The wrapper is here for its Disposed flag, which shows that Unload(false) closes the
        // stream even though the objects stay.
        var stream = new ChunkingStream(new FileStream(path, FileMode.Open, FileAccess.Read), 4096);
        var bundle = AssetBundle.LoadFromStream(stream)!;
        var carp = bundle.LoadAsset<Fish>("carp")!;

        bundle.Unload(false);

        Assert.True(stream.Disposed);
        Assert.True(bundle.IsDestroyed);
        Assert.False(carp.IsDestroyed);
        Assert.Equal("grey", carp.Colour);
        Assert.Equal(0, carp.Releases);

        var again = AssetBundle.LoadFromFile(path)!;
        var second = again.LoadAsset<Fish>("carp");
        Assert.NotNull(second);
        Assert.NotSame(carp, second);
        // The second bundle destroys what it decoded itself. The first carp belongs to no loaded
        // bundle any more, so it survives this.
        again.Unload(true);
        Assert.False(carp.IsDestroyed);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void OnlyTheEntriesAskedForAreRead()
    {
        var writer = new BundleWriter("school.ab");
        // Each payload is 100 letters plus the number, so its length depends on the digits:
        // fish150 takes 103 bytes and fish7 takes 101.
        for (var i = 0; i < 300; i++) writer.Add("fish" + i, FishTag, Utf8(new string('x', 100) + i));
        // The limit of 1 MiB per read is far above the roughly 31 KB of payload, so the wrapper
        // does not split reads and serves to record which ranges were touched.
        var stream = new ChunkingStream(new MemoryStream(writer.ToArray()), 1 << 20);
        var bundle = AssetBundle.LoadFromStream(stream)!;
        // Opening has already read the header and table; taking this as the base leaves just the
        // object reads to be counted.
        var afterOpen = bundle.bytesRead;

        Assert.Equal("x" + new string('x', 99) + "150", bundle.LoadAsset<Fish>("fish150")!.Colour);
        Assert.Equal("x" + new string('x', 99) + "7", bundle.LoadAsset<Fish>("fish7")!.Colour);
        Assert.NotNull(bundle.LoadAsset<Fish>("fish7")); // cached: no second read

        Assert.Equal(afterOpen + 103 + 101, bundle.bytesRead);
        foreach (var entry in bundle.entries)
        {
            // Expects a touched range for the two loaded entries and an untouched one for the
            // other 298, so reading ahead into a neighbour would fail here.
            Assert.Equal(entry.Name is "fish150" or "fish7", stream.TouchedRange(entry.Offset, entry.Length));
        }
        Assert.Equal(2, decodeCount);
    }

    [Fact]
    public void ReferencesResolveAcrossLoadedBundlesAndWarnWhenTheirBundleIsMissing()
    {
        var tanks = Load(new BundleWriter("tanks.ab")
            .Add("big", TankTag, ReadOnlyMemory<byte>.Empty, new BundleReference("pond.ab", "goldie"))
            .Add("small", TankTag, ReadOnlyMemory<byte>.Empty, BundleReference.Local("guppy"))
            .Add("guppy", FishTag, Utf8("blue")));
        // A local reference, such as the one from small to guppy, does not make the bundle depend
        // on itself.
        Assert.Equal(["pond.ab"], tanks.GetDependencies());

        using var cap = new LogCapture();
        // A missing bundle costs the tank its fish, not its own loading: the tank is there and its
        // Fish is null.
        Assert.Null(tanks.LoadAsset<Tank>("big")!.Fish);
        Assert.True(cap.Contains("'big' refers to 'goldie' in bundle 'pond.ab', which is not loaded"));
        Assert.Equal("blue", tanks.LoadAsset<Tank>("small")!.Fish!.Colour);

        // The tank decoded without its fish stays as it was; a tank of a fresh load finds the fish.
        tanks.Unload(true);
        // The pond has to be loaded before big is decoded, because the reference is looked up
        // during decoding.
        var pond = LoadPond();
        var reloaded = AssetBundle.LoadFromFile(temp.File("tanks.ab"))!;
        // The decoder asks for a Fish and gets the goldfish, the same cached instance that the
        // pond hands out.
        Assert.Same(pond.LoadAsset<GoldFish>("goldie"), reloaded.LoadAsset<Tank>("big")!.Fish);
    }

    [Fact]
    public void ADecoderThatThrowsIsLoggedAndGivesNull()
    {
        // Replaces the decoder the constructor registered for this tag; the next test's
        // constructor puts a working one back.
        BundleDecoders.Register<Fish>(FishTag, _ => throw new InvalidDataException("bad scales"));
        var bundle = LoadPond();
        using var cap = new LogCapture();
        Assert.Null(bundle.LoadAsset("carp"));
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("bad scales", StringComparison.Ordinal));
        // The failure stays with its own entry, and the bundle goes on serving the others.
        Assert.NotNull(bundle.LoadAsset("goldie"));
    }

    [Fact]
    public void TextAssetKeepsBytesAndSkipsAByteOrderMark()
    {
        var bundle = Load(new BundleWriter("texts.ab")
            .AddBytes("bom", [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i'])
            .AddBytes("binary", [0, 255, 1]));
        var bom = bundle.LoadAsset<TextAsset>("bom")!;
        Assert.Equal("hi", bom.text);
        // Three bytes of mark and two letters: the text drops the mark, while the bytes keep all
        // five.
        Assert.Equal(5, bom.bytes.Length);
        var binary = bundle.LoadAsset<TextAsset>("binary")!;
        // The byte 255 cannot occur in UTF-8, so this array would not survive a trip through text;
        // the bytes must be the stored ones.
        Assert.Equal(new byte[] { 0, 255, 1 }, binary.bytes);
        binary.bytes[0] = 9; // a copy: the asset does not change
        Assert.Equal(0, binary.bytes[0]);
    }
}
