using System.Text;
using Reef.Core;
using Reef.Graphics;
using Reef.Lua;
using Reef.Mathematics;
using Reef.UI;

namespace Shoal.Tests.Platform;

[Collection(EngineCollection.Name)]
public sealed class UtilityHelperTests : IDisposable
{
    private readonly UtilityWorld world = new(withHost: false);

    public void Dispose() => world.Dispose();

    private string PathOf(string relative) => Path.Combine(world.Root, "files", relative);

    [Fact]
    public void SetParent_moves_the_object_under_the_parent_with_a_reset_local_placement()
    {
        var parent = new GameObject("parent");
        parent.transform.localPosition = new Vector3(5, 6, 7);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var go = new GameObject("go");
        go.transform.localPosition = new Vector3(1, 2, 3);
        go.transform.localRotation = Quaternion.Euler(0, 90, 0);
        go.transform.localScale = new Vector3(3, 3, 3);
        world.Vm.Global["go"] = go;
        world.Vm.Global["parent"] = parent;

        world.Lua("Utility.SetParent(go, parent)");

        Assert.Same(parent.transform, go.transform.parent);
        Assert.Equal(Vector3.zero, go.transform.localPosition);
        Assert.Equal(Quaternion.identity, go.transform.localRotation);
        Assert.Equal(Vector3.one, go.transform.localScale);
        Assert.Equal(new Vector3(5, 6, 7), go.transform.position);
    }

    [Theory]
    [InlineData(true, false, "SetParent parent is null")]
    [InlineData(false, true, "SetParent from is null")]
    [InlineData(false, false, "SetParent from is null")]
    public void SetParent_with_a_missing_object_warns_and_moves_nothing(bool withGo, bool withParent, string warning)
    {
        var go = new GameObject("go");
        go.transform.localPosition = new Vector3(1, 2, 3);
        var parent = new GameObject("parent");
        world.Vm.Global["go"] = withGo ? go : null;
        world.Vm.Global["parent"] = withParent ? parent : null;
        using var cap = new LogCapture();

        world.Lua("Utility.SetParent(go, parent)");

        Assert.Equal([warning], cap.Messages(LogLevel.Warning));
        Assert.Null(go.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.localPosition);
    }

    [Fact]
    public void SetParent_to_a_destroyed_parent_is_a_missing_parent()
    {
        var go = new GameObject("go");
        var parent = new GameObject("parent");
        Reef.Core.Object.DestroyImmediate(parent);
        using var cap = new LogCapture();

        Utility.SetParent(go, parent);

        Assert.Equal(["SetParent parent is null"], cap.Messages(LogLevel.Warning));
        Assert.Null(go.transform.parent);
    }

    [Fact]
    public void CreateArray_makes_a_typed_array_of_the_asked_length()
    {
        var r = world.Lua("return Utility.CreateArray(typeof(Vector3), 3), Utility.CreateArray(typeof(GameObject), 0)");

        Assert.Equal(new Vector3[3], Assert.IsType<Vector3[]>(r[0]));
        Assert.Empty(Assert.IsType<GameObject[]>(r[1]));
        Assert.Throws<LuaException>(() => world.Lua("return Utility.CreateArray(typeof(Vector3), -1)"));
    }

    [Fact]
    public void is_legal_is_true_only_for_a_live_engine_object()
    {
        var live = new GameObject("live");
        var marked = new GameObject("marked");
        var gone = new GameObject("gone");
        Reef.Core.Object.Destroy(marked);
        Reef.Core.Object.DestroyImmediate(gone);
        world.Vm.Global["live"] = live;
        world.Vm.Global["marked"] = marked;
        world.Vm.Global["gone"] = gone;

        Assert.Equal<object?>([true, true, false, false], world.Lua("return Util.is_legal(live), Util.is_legal(marked), Util.is_legal(gone), Util.is_legal(nil)"));

        UtilityWorld.Frames(1);
        Assert.Equal(false, world.Lua("return Util.is_legal(marked)")[0]);
    }

    [Fact]
    public void SetImgMaterialNull_returns_the_image_to_its_default_material()
    {
        var image = new GameObject("img").AddComponent<Image>();
        image.material = new Material(Shader.Find("Hidden/Blit")!);
        world.Vm.Global["img"] = image;

        world.Lua("Util.SetImgMaterialNull(img); Util.SetImgMaterialNull(nil)");

        Assert.Null(image.material);
    }

    [Fact]
    public void Text_written_by_scripts_is_UTF8_without_a_mark_in_new_folders_and_replaces_the_old_file()
    {
        var file = PathOf("a/b/save.txt");
        world.Vm.Global["file"] = file;

        world.Lua("Util.File_WriteAllText(file, 'first version, much longer than the second')");
        world.Lua("Util.File_WriteAllText(file, '鱼 fish')");

        Assert.Equal(Encoding.UTF8.GetBytes("鱼 fish"), File.ReadAllBytes(file));
        Assert.Equal(["save.txt"], Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName));
        Assert.Equal<object?>([true, true, "鱼 fish"], world.Lua("return Util.FileExists(file), Utility.FileExists(file), Util.File_ReadAllText(file)"));
    }

    [Fact]
    public void A_failed_write_reaches_the_script_and_leaves_nothing_behind()
    {
        var folder = PathOf("taken");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "keep.txt"), "kept");
        world.Vm.Global["file"] = folder;

        var e = Assert.Throws<LuaException>(() => world.Lua("Util.File_WriteAllText(file, 'x')"));

        Assert.Contains("taken", e.Message);
        Assert.Equal(["keep.txt"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Empty(Directory.GetFiles(PathOf("")));
    }

    public static TheoryData<string, byte[]> Encodings => new()
    {
        { "utf8", Encoding.UTF8.GetBytes("鱼 fish") },
        { "utf8 with mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("鱼 fish")] },
        { "utf16 le with mark", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("鱼 fish")] },
        { "utf16 be with mark", [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes("鱼 fish")] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void A_byte_order_mark_picks_the_encoding_of_a_read(string name, byte[] bytes)
    {
        var file = PathOf(name + ".txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        world.Vm.Global["file"] = file;

        Assert.Equal("鱼 fish", world.Lua("return Util.File_ReadAllText(file)")[0]);
    }

    [Fact]
    public void A_missing_file_reads_as_empty_text_and_does_not_exist()
    {
        world.Vm.Global["file"] = PathOf("missing.txt");

        Assert.Equal<object?>(["", false, false, false], world.Lua("return Util.File_ReadAllText(file), Util.FileExists(file), Utility.FileExists(file), Util.FileExists(nil)"));
    }
}
