/*
 * Pins the three-section payload of ResourcesConfig (entities, dependencies, offsets), its
 * look-ups, its merge rules and its use from Lua. Bytes and Read turn a writing action into an
 * array and an array into a table, and Sample gives a filled table to the tests that need one. The
 * sections treat repeats differently: a repeated path is a warning and the first entity stays,
 * while a repeated bundle in the other two sections fails the whole read. A failed read gives null
 * and one logged exception, so those tests capture the log first.
 */
using System.Text;
using AssetManager;
using Reef.Core;
using Reef.Lua;

namespace Shoal.Tests.Resources;

// Reads the process-wide log, so it runs alone.
[Collection(EngineCollection.Name)]
public sealed class ResourcesConfigTests
{
    private static byte[] Bytes(Action<BinaryWriter> write)
    {
        var ms = new MemoryStream();
        using (var bw = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
            write(bw);
        return ms.ToArray();
    }

    /// <summary>
    /// Gives null for a malformed payload, never a table holding the sections that were read before
    /// the damage.
    /// </summary>
    private static ResourcesConfig? Read(byte[] payload) => ResourcesConfig.Read(new BinaryReader(new MemoryStream(payload)));

    private static ResourceConfigEntity Entity(string path, string name, string bundle) =>
        new() { Path = path, AssetName = name, AssetBundleName = bundle };

    /// <summary>
    /// The entries cover the edges of the format: a name outside ASCII, a bundle with no
    /// dependencies, and 65535, the largest offset a ushort holds. The keys of each section are
    /// added in an order that is not alphabetical.
    /// </summary>
    private static ResourcesConfig Sample()
    {
        var cfg = new ResourcesConfig();
        cfg.AddAssetEntity(Entity("ui/panel.prefab", "Panel", "ui"));
        cfg.AddAssetEntity(Entity("fish/鲨鱼.png", "鲨鱼", "fish/atlas"));
        cfg.AddDepends("ui", ["common", "font"]);
        cfg.AddDepends("fish/atlas", []);
        cfg.AddOffset("ui", 7);
        cfg.AddOffset("fish/atlas", 65535);
        return cfg;
    }

    [Fact]
    public void The_payload_is_entities_then_dependencies_then_offsets()
    {
        var cfg = new ResourcesConfig();
        cfg.AddAssetEntity(Entity("a", "A", "b"));
        cfg.AddDepends("b", ["c"]);
        // The two bytes of the offset differ, so the expected 0x02, 0x01 shows that it is stored
        // low byte first.
        cfg.AddOffset("b", 0x0102);

        // Each section opens with its own int32 count, and each dependency list has a second count
        // after the bundle name. The rows are 10, 12 and 8 bytes long.
        byte[] expected =
        [
            1, 0, 0, 0, 1, (byte)'a', 1, (byte)'A', 1, (byte)'b',
            1, 0, 0, 0, 1, (byte)'b', 1, 0, 0, 0, 1, (byte)'c',
            1, 0, 0, 0, 1, (byte)'b', 0x02, 0x01,
        ];
        Assert.Equal(expected, Bytes(cfg.Write));
    }

    [Fact]
    public void An_all_empty_payload_reads_as_an_empty_table_and_writes_back_as_twelve_zero_bytes()
    {
        // Twelve zero bytes are three int32 counts of zero, one for each section.
        var cfg = Read(new byte[12])!;

        Assert.Empty(cfg.AssetNameDic);
        Assert.Empty(cfg.BunldeDepends);
        Assert.Empty(cfg.BundleOffset);
        Assert.Equal(new byte[12], Bytes(cfg.Write));
    }

    [Fact]
    public void Write_then_read_reproduces_every_section_in_order_with_the_largest_offset()
    {
        var cfg = Sample();

        var back = Read(Bytes(cfg.Write))!;

        Assert.Equal(cfg.AssetNameDic.Keys, back.AssetNameDic.Keys);
        foreach (var (path, entity) in cfg.AssetNameDic)
        {
            var read = back.AssetNameDic[path];
            Assert.Equal((entity.Path, entity.AssetName, entity.AssetBundleName), (read.Path, read.AssetName, read.AssetBundleName));
        }
        // The keys are compared as well as the lists, because GetDepends also answers empty for an
        // unknown bundle and would hide a lost "fish/atlas".
        Assert.Equal(cfg.BunldeDepends.Keys, back.BunldeDepends.Keys);
        Assert.Equal(["common", "font"], back.GetDepends("ui"));
        Assert.Empty(back.GetDepends("fish/atlas"));
        Assert.Equal(cfg.BundleOffset, back.BundleOffset);
        Assert.Equal((ushort)65535, back.GetOffset("fish/atlas"));
        // Comparing two dictionaries with Assert.Equal does not look at their order. Writing the
        // copy again and comparing bytes does, for all three sections at once.
        Assert.Equal(Bytes(cfg.Write), Bytes(back.Write));
    }

    [Fact]
    public void Look_ups_lower_case_the_path_and_answer_empty_for_unknown_names_and_null_entities()
    {
        var cfg = Sample();
        cfg.AddAssetEntity(Entity("UI/Upper.prefab", "Upper", "ui"));
        // Put in through the public dictionary, to show that a null array is answered with an
        // empty one, as a missing bundle is.
        cfg.BunldeDepends["nulled"] = null!;
        var panel = cfg.GetEntity("UI/PANEL.prefab");

        Assert.Equal("Panel", panel?.AssetName);
        Assert.Null(cfg.GetEntity("UI/Upper.prefab"));
        Assert.Null(cfg.GetEntity("ui/missing.prefab"));
        // The entity forms look up by the entity's AssetBundleName, here "ui", and so give the
        // same answers as the string forms.
        Assert.Equal(["common", "font"], cfg.GetDepends(panel));
        Assert.Equal((ushort)7, cfg.GetOffset(panel));
        Assert.Empty(cfg.GetDepends("absent"));
        Assert.Empty(cfg.GetDepends("nulled"));
        // The cast picks the overload, since a bare null would fit both the string and the entity
        // form.
        Assert.Empty(cfg.GetDepends((ResourceConfigEntity?)null));
        // An unknown bundle answers 0 and does not throw, so a caller cannot tell it from a bundle
        // stored with offset 0.
        Assert.Equal((ushort)0, cfg.GetOffset("absent"));
        Assert.Equal((ushort)0, cfg.GetOffset((ResourceConfigEntity?)null));
    }

    [Fact]
    public void A_repeated_path_keeps_the_first_entity_with_a_warning()
    {
        using var cap = new LogCapture();
        var payload = Bytes(bw =>
        {
            bw.Write(2);
            bw.Write("a"); bw.Write("First"); bw.Write("b1");
            bw.Write("a"); bw.Write("Second"); bw.Write("b2");
            // These zeros are the counts of the dependency and offset sections. They are needed,
            // because a payload that ends before a section fails as malformed.
            bw.Write(0);
            bw.Write(0);
        });

        var cfg = Read(payload)!;

        Assert.Equal("First", cfg.GetEntity("a")!.AssetName);
        Assert.Equal(["AddAssetEntity has exists a"], cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Negative_counts_read_as_empty_sections_and_empty_dependency_lists()
    {
        var payload = Bytes(bw =>
        {
            // A negative count takes no entries and reading goes on at the next section. The -5
            // below does the same for one list of names, and its bundle is still recorded.
            bw.Write(-1);
            bw.Write(1);
            bw.Write("ui"); bw.Write(-5);
            bw.Write(int.MinValue);
        });

        var cfg = Read(payload)!;

        Assert.Empty(cfg.AssetNameDic);
        Assert.Equal(["ui"], cfg.BunldeDepends.Keys);
        Assert.Empty(cfg.GetDepends("ui"));
        Assert.Empty(cfg.BundleOffset);
    }

    [Fact]
    public void A_bundle_named_twice_in_the_dependency_or_offset_section_gives_null_after_one_exception()
    {
        // The two payloads are sound apart from the repeated "ui", so the repeat alone must cause
        // the failure.
        var twiceDepends = Bytes(bw =>
        {
            bw.Write(0);
            bw.Write(2);
            bw.Write("ui"); bw.Write(0);
            bw.Write("ui"); bw.Write(0);
            bw.Write(0);
        });
        var twiceOffsets = Bytes(bw =>
        {
            bw.Write(0);
            bw.Write(0);
            bw.Write(2);
            bw.Write("ui"); bw.Write((ushort)1);
            bw.Write("ui"); bw.Write((ushort)2);
        });

        foreach (var payload in new[] { twiceDepends, twiceOffsets })
        {
            // A new capture for each payload, so that Single counts the exceptions of one read and
            // not of both.
            using var cap = new LogCapture();
            Assert.Null(Read(payload));
            Assert.Single(cap.Messages(LogLevel.Exception));
        }
        var cfg = new ResourcesConfig();
        cfg.AddOffset("ui", 1);
        // Called directly, AddOffset lets the repeat reach the caller as an exception, where a
        // repeated path in AddAssetEntity is just a warning.
        Assert.Throws<ArgumentException>(() => cfg.AddOffset("ui", 2));
    }

    [Fact]
    public void A_failing_entity_is_logged_once_with_its_reason()
    {
        using var cap = new LogCapture();
        // One entity whose asset name claims 9 bytes where 2 remain.
        byte[] payload = [1, 0, 0, 0, 1, (byte)'a', 9, (byte)'x', (byte)'y'];

        Assert.Null(Read(payload));
        // The length is checked against the bytes left, 9 against 2. Single also shows that the
        // failure is not logged a second time on its way out of the table.
        Assert.Contains("string length 9 exceeds the 2 bytes left", Assert.Single(cap.Messages(LogLevel.Exception)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0x7F, 0, 0 })] // int.MaxValue entities, two bytes follow
    [InlineData(new byte[] { 0, 0, 0, 0, 0xFF, 0xFF, 0, 0, 1, (byte)'a', 0, 0, 0, 0 })] // 65535 dependency entries, one follows
    [InlineData(new byte[] { 0, 0, 0, 0, 1, 0, 0, 0, 1, (byte)'a', 0xFF, 0xFF, 0xFF, 0x7F })] // int.MaxValue names, none follow
    [InlineData(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, 0x10, 0, 0, 0, 1, (byte)'a', 0, 0 })] // 16 offsets, one follows
    [InlineData(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 1, (byte)'a', 0 })] // cut inside an offset
    [InlineData(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0x85 })] // cut inside a length prefix
    [InlineData(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0 })] // the offset section is missing
    [InlineData(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F, 0, 0 })] // a 5-byte prefix past 32 bits
    public void Malformed_payloads_give_null_and_log_an_exception(byte[] payload)
    {
        using var cap = new LogCapture();

        // Some rows hold whole sections before the damage, such as the one cut inside an offset,
        // and still give null.
        Assert.Null(Read(payload));
        Assert.Single(cap.Messages(LogLevel.Exception));
    }

    [Fact]
    public void Merge_takes_new_keys_of_each_section_and_keeps_the_receivers_values_with_a_warning_per_common_key()
    {
        var mine = Sample();
        var other = new ResourcesConfig();
        var added = Entity("new/a.png", "A", "new");
        // Kept in a variable so that the merged table can be checked for this very array.
        string[] addedDeps = ["common"];
        other.AddAssetEntity(Entity("ui/panel.prefab", "Other", "other"));
        other.AddAssetEntity(added);
        other.AddDepends("ui", ["x"]);
        other.AddDepends("new", addedDeps);
        other.AddOffset("ui", 99);
        other.AddOffset("new", 3);
        // Opened after both tables are filled, so the warnings listed below come from the merges
        // alone.
        using var cap = new LogCapture();

        mine.MergeFrom(other);
        mine.MergeFrom(null);

        Assert.Equal("Panel", mine.GetEntity("ui/panel.prefab")!.AssetName);
        Assert.Same(added, mine.GetEntity("new/a.png"));
        Assert.Equal(["common", "font"], mine.GetDepends("ui"));
        // The array is shared between the two tables, so writing to its elements would change the
        // dependencies in both.
        Assert.Same(addedDeps, mine.GetDepends("new"));
        Assert.Equal((ushort)7, mine.GetOffset("ui"));
        Assert.Equal((ushort)3, mine.GetOffset("new"));
        // The warnings follow the order in which the sections are merged: entities, dependencies,
        // offsets. The last one comes from merging null, which changes nothing and does not throw.
        Assert.Equal(
        [
            "ResourcesConfig:otherCfg.AssetNameDic has same key:ui/panel.prefab",
            "ResourcesConfig:otherCfg.BunldeDepends has same key:ui",
            "ResourcesConfig:otherCfg.BundleOffset has same key:ui",
            "ResourcesConfig:can't merge from other cfg",
        ], cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Replaced_dictionaries_are_what_the_table_reads_and_writes()
    {
        // If the look-up or the writer held on to the dictionary the table started with, GetOffset
        // would answer 0 and the written offset section would be empty.
        var cfg = new ResourcesConfig
        {
            BundleOffset = new Dictionary<string, ushort>(StringComparer.Ordinal) { ["b"] = 5 },
        };

        Assert.Equal((ushort)5, cfg.GetOffset("b"));
        Assert.Equal((ushort)5, Read(Bytes(cfg.Write))!.GetOffset("b"));
    }

    [Fact]
    public void Scripts_reach_both_forms_of_the_look_ups_under_the_AssetManager_table()
    {
        HostState.Reset();
        // The script refers to both classes by these names, so they are exported before the
        // machine is created.
        LuaExports.Add(typeof(ResourcesConfig), "AssetManager.ResourcesConfig");
        LuaExports.Add(typeof(ResourceConfigEntity), "AssetManager.ResourceConfigEntity");
        using var vm = LuaMachines.Create();

        // The script returns six values: the asset name, three offsets, then two dependency lists.
        // The capitals in its GetEntity call show that the path is lowered for scripts too, and
        // the Lua table given to AddDepends arrives as a string array.
        var answers = vm.DoString("""
            local cfg = AssetManager.ResourcesConfig()
            local e = AssetManager.ResourceConfigEntity()
            e.Path = "ui/panel.prefab"
            e.AssetName = "Panel"
            e.AssetBundleName = "ui"
            cfg:AddAssetEntity(e)
            cfg:AddDepends("ui", { "common" })
            cfg:AddOffset("ui", 65535)
            local found = cfg:GetEntity("UI/Panel.prefab")
            return found.AssetName, cfg:GetOffset(found), cfg:GetOffset("ui"), cfg:GetOffset("none"),
                   cfg:GetDepends(found), cfg:GetDepends("none")
            """);

        Assert.Equal("Panel", answers[0]);
        // The range 1..4 takes answers 1, 2 and 3: by entity, by name, and for an unknown name.
        // Converting to Int64 keeps the check independent of the number type the machine hands
        // back.
        Assert.Equal([65535L, 65535L, 0L], answers[1..4].Select(Convert.ToInt64));
        Assert.Equal(["common"], (string[])answers[4]!);
        Assert.Empty((string[])answers[5]!);
        HostState.Reset();
    }
}
