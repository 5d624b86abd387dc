/*
 * Checks the loader used in editor mode, which reads Lua chunks from the content root and leaves
 * asset loading alone. Chunks are tried as plain .lua.txt source first and as compiled .luac.bytes
 * second, and LoadLua can be plugged into a LuaVm as a require loader.
 */
using System.Text;
using AssetManager;
using Reef.Core;
using Reef.Lua;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Loading;

[Collection(EngineCollection.Name)]
public sealed class EditorLoaderTests : IDisposable
{
    private readonly LoadingWorld world = new(editor: true);
    private readonly AssetLoader_Editor loader = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Plain_source_comes_before_a_compiled_chunk_under_the_content_root()
    {
        LoadingWorld.WriteFile(Path.Combine(world.EditorRoot, "game/main.lua.txt"), Encoding.UTF8.GetBytes("return 'plain'"));
        LoadingWorld.Chunk(world.EditorRoot, "game/main", "return 'compiled'");
        LoadingWorld.Chunk(world.EditorRoot, "game/only", "return 'only compiled'");
        string main = "game/main", only = "game/only";

        Assert.Equal("return 'plain'", Encoding.UTF8.GetString(loader.LoadLua(ref main)!));
        Assert.Equal("return 'only compiled'", Encoding.UTF8.GetString(loader.LoadLua(ref only)!));
        // Either form counts as existing here: one chunk has plain source, the other just a
        // compiled file.
        Assert.True(loader.IsLuaFileExist(ref main));
        Assert.True(loader.IsLuaFileExist(ref only));
    }

    [Fact]
    public void Plain_source_saved_with_a_byte_order_mark_reaches_Lua_without_it()
    {
        // The first three bytes are the UTF-8 byte order mark. The loader has to strip them,
        // checked both on the returned bytes and by running the chunk through require.
        LoadingWorld.WriteFile(Path.Combine(world.EditorRoot, "game/main.lua.txt"), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("return 'plain'")]);
        var name = "game/main";
        using var vm = new LuaVm();
        vm.AddLoader(loader.LoadLua);

        Assert.Equal(Encoding.UTF8.GetBytes("return 'plain'"), loader.LoadLua(ref name));
        Assert.Equal("plain", vm.DoString("return require('game/main')")[0]);
    }

    [Fact]
    public void A_missing_chunk_logs_the_compiled_path_at_information_level()
    {
        using var cap = new LogCapture();
        var name = "game/none";

        Assert.Null(loader.LoadLua(ref name));
        Assert.False(loader.IsLuaFileExist(ref name));

        // A missing chunk is logged as information here, whereas the runtime loader warns; the
        // path named is the compiled one, tried last.
        Assert.Contains("can't find " + ResourceLoaderConfig.RootPath + "/game/none.luac.bytes", cap.Messages(LogLevel.Info));
        Assert.Empty(cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_editor_loader_fetches_no_assets_and_starts_no_async_load()
    {
        var entity = new AssetEntity { Path = "ui/icon.png", AssetName = "icon", AssetBundleName = "ui.bundle" };
        var runs = 0;

        Assert.Null(loader.LoadClassify(entity, typeof(Object)));
        Assert.Null(loader.LoadClassify<Object>(entity));
        // No handle comes back and the callback is not run, so a caller must test for null before
        // waiting.
        Assert.Null(loader.LoadAsyncClassify(entity, typeof(Object), _ => runs++));
        Assert.Null(loader.LoadAsyncClassify<Object>(entity, _ => runs++));
        // No bundle was written for this entity, so the answer rests on the entity being present,
        // not on its content.
        Assert.True(loader.CheckAssetExist(entity));
        // The cast gives the null literal a type, so that the overload taking an entity is chosen.
        Assert.False(loader.CheckAssetExist((AssetEntity?)null));
        Assert.Equal(0, runs);
    }
}
