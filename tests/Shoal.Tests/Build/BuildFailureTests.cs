using Shoal.Build;

namespace Shoal.Tests.Build;

// Content that cannot ship fails the build with a message that names what is wrong and where.
public sealed class BuildFailureTests
{
    private static readonly byte[] Png = ContentFolder.LogoPng;

    private const string TwoBundlesReferringToEachOther = """
        { "version": "1.0", "bundles": [
          { "name": "a.bundle", "assets": [ { "type": "prefab", "path": "M/A.prefab", "file": "a.json" } ] },
          { "name": "b.bundle", "assets": [ { "type": "prefab", "path": "M/B.prefab", "file": "b.json" } ] } ] }
        """;

    private static string PrefabReferring(string path) =>
        "{ \"root\": { \"name\": \"R\", \"components\": [ { \"type\": \"SpriteRenderer\", \"fields\": { \"sprite\": { \"asset\": \"" + path + "\" } } } ] } }";

    private static string BundleNamed(string name) =>
        "{ \"version\": \"1.0\", \"bundles\": [ { \"name\": \"" + name + "\", \"assets\": [ { \"type\": \"texture\", \"path\": \"G/T.png\", \"file\": \"t.png\" } ] } ] }";

    private static string AnimationModule(string controllerClip) => """
        { "version": "1.0", "bundles": [ { "name": "a.bundle", "assets": [
          { "type": "animation", "path": "M/Swim.anim", "file": "swim.json" },
          { "type": "controller", "path": "M/Fish.controller", "file": "fish.json" } ] } ] }
        """.Replace("CLIP", controllerClip, StringComparison.Ordinal);

    public static TheoryData<string, Action<ContentFolder>, string[]> Cases => new()
    {
        {
            "an animation clip whose key is not two or four numbers",
            c => c.Write("m/module.json", AnimationModule("M/Swim.anim"))
                .Write("m/swim.json", """{ "curves": [ { "type": "Transform", "property": "localPosition.x", "keys": [[0, 1, 2]] } ] }""")
                .Write("m/fish.json", """{ "states": [ { "name": "swim", "clip": { "asset": "M/Swim.anim" } } ] }"""),
            ["M/Swim.anim", "swim.json", "key 0 is [time, value] or [time, value, inTangent, outTangent]"]
        },
        {
            "an animator controller naming a clip no bundle holds",
            c => c.Write("m/module.json", AnimationModule("M/Swim.anim"))
                .Write("m/swim.json", """{ "length": 1 }""")
                .Write("m/fish.json", """{ "states": [ { "name": "swim", "clip": { "asset": "M/Gone.anim" } } ] }"""),
            ["M/Fish.controller", "M/Gone.anim", "which no bundle holds"]
        },
        {
            "an animator controller whose default state is none of its states",
            c => c.Write("m/module.json", AnimationModule("M/Swim.anim"))
                .Write("m/swim.json", """{ "length": 1 }""")
                .Write("m/fish.json", """{ "defaultState": "fly", "states": [ { "name": "swim", "clip": { "asset": "M/Swim.anim" } } ] }"""),
            ["M/Fish.controller", "defaultState \"fly\""]
        },
        {
            "a dependency cycle",
            c => c.Write("m/module.json", TwoBundlesReferringToEachOther).Write("m/a.json", PrefabReferring("M/B.prefab")).Write("m/b.json", PrefabReferring("m/a.prefab")),
            ["bundle dependency cycle: m/a.bundle -> m/b.bundle -> m/a.bundle"]
        },
        {
            "an asset path given twice in different letter case",
            c => c.Write("m/t.png", Png).Write("m/module.json", """
                { "version": "1.0", "bundles": [
                  { "name": "a.bundle", "assets": [ { "type": "texture", "path": "M/Fish.png", "file": "t.png" } ] },
                  { "name": "b.bundle", "assets": [ { "type": "texture", "path": "m/FISH.png", "file": "t.png" } ] } ] }
                """),
            ["m/FISH.png", "asset path is used twice", "\"M/Fish.png\" in bundle m/a.bundle"]
        },
        {
            "a bundle name given twice",
            c => c.Write("m/t.png", Png).Write("m/module.json", """
                { "version": "1.0", "bundles": [
                  { "name": "a.bundle", "assets": [ { "type": "texture", "path": "M/One.png", "file": "t.png" } ] },
                  { "name": "A.bundle", "assets": [ { "type": "texture", "path": "M/Two.png", "file": "t.png" } ] } ] }
                """),
            ["m/A.bundle", "bundle name is used twice"]
        },
        {
            "a missing file",
            c => c.Write("m/module.json", """{ "version": "1.0", "bundles": [ { "name": "a.bundle", "assets": [ { "type": "texture", "path": "M/Gone.png", "file": "art/gone.png" } ] } ] }"""),
            ["missing file", Path.Combine("m", "art", "gone.png"), "M/Gone.png"]
        },
        {
            "a reference to an asset no bundle holds",
            c => c.Write("m/p.json", PrefabReferring("M/Nowhere.png")).Write("m/module.json", """{ "version": "1.0", "bundles": [ { "name": "a.bundle", "assets": [ { "type": "prefab", "path": "M/P.prefab", "file": "p.json" } ] } ] }"""),
            ["M/Nowhere.png", "no bundle holds"]
        },
        {
            "an updater bundle whose path leaves its module folder",
            c => c.Write("updater/l.png", Png).Write("updater/module.json", """{ "version": "1.0", "stage": "updater", "bundles": [ { "assets": [ { "type": "sprite", "path": "Other/Logo.png", "file": "l.png" } ] } ] }"""),
            ["other/logo.bundle", "outside the module folder updater/"]
        },
        {
            "an updater bundle that refers into another bundle",
            c => c.Write("updater/l.png", Png).Write("updater/p.json", PrefabReferring("Updater/Logo.png")).Write("updater/module.json", """
                { "version": "1.0", "stage": "updater", "bundles": [
                  { "assets": [ { "type": "sprite", "path": "Updater/Logo.png", "file": "l.png" } ] },
                  { "assets": [ { "type": "prefab", "path": "Updater/Panel.prefab", "file": "p.json" } ] } ] }
                """),
            ["updater/logo.bundle", "load whole and alone"]
        },
        {
            "an updater bundle that lists a second asset",
            c => c.Write("updater/l.png", Png).Write("updater/notes.txt", "notes").Write("updater/module.json", """
                { "version": "1.0", "stage": "updater", "bundles": [
                  { "assets": [ { "type": "texture", "path": "Updater/UI/Logo.png", "file": "l.png" }, { "type": "text", "path": "Updater/UI/Notes.txt", "file": "notes.txt" } ] } ] }
                """),
            ["updater/ui/logo.bundle", "Updater/UI/Notes.txt", "one asset per bundle"]
        },
        {
            "a bundle named as the module's compiled Lua chunk",
            c => c.Write("g/t.png", Png).Write("g/main.lua", "x = 1").Write("g/module.json", BundleNamed("main.luac.bytes")),
            ["g/main.luac.bytes", "the Lua chunk of g/main.lua"]
        },
        {
            "a bundle named as the module's asset map",
            c => c.Write("g/t.png", Png).Write("g/module.json", BundleNamed("assetbundle_map.bytes")),
            ["g/assetbundle_map.bytes", "the asset map of module g"]
        },
        {
            "a bundle named as the module's dependency table, in other letter case",
            c => c.Write("g/t.png", Png).Write("g/module.json", BundleNamed("AssetBundle_Depend.bytes")),
            ["g/AssetBundle_Depend.bytes", "the dependency table of module g"]
        },
        {
            "a bundle named as the module's file list",
            c => c.Write("g/t.png", Png).Write("g/module.json", BundleNamed("filelist.txt")),
            ["g/filelist.txt", "the file list of module g"]
        },
        {
            "a sprite rectangle outside its texture",
            c => c.Write("m/t.png", Png).Write("m/module.json", """{ "version": "1.0", "bundles": [ { "name": "a.bundle", "assets": [ { "type": "sprite", "path": "M/S.png", "file": "t.png", "rect": [90, 0, 8, 8] } ] } ] }"""),
            ["M/S.png", "not inside the 96x64 texture"]
        },
        {
            "a Lua file that does not compile",
            c => c.Write("m/module.json", """{ "version": "1.0" }""").Write("m/script/broken.lua", "function main(\n"),
            ["does not compile", "broken.lua:2"]
        },
        {
            "a Lua file whose module path holds a dot",
            c => c.Write("m/module.json", """{ "version": "1.0" }""").Write("m/ui.main.lua", "x = 1"),
            ["m/ui.main", "require could never find it"]
        },
        {
            "a misspelt manifest key",
            c => c.Write("m/module.json", """{ "version": "1.0", "bundels": [] }"""),
            ["module.json", "bundels"]
        },
        {
            "a version that is not two whole numbers",
            c => c.Write("m/module.json", """{ "version": "1.x" }"""),
            ["\"version\" must be \"MAJOR.MINOR\"", "1.x"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Content_that_cannot_ship_fails_with_a_clear_message(string what, Action<ContentFolder> arrange, string[] messageParts)
    {
        using var content = new ContentFolder();
        arrange(content);

        var e = Assert.Throws<ContentBuildException>(() => content.Build());

        foreach (var part in messageParts)
            Assert.True(e.Message.Contains(part, StringComparison.Ordinal), what + ": \"" + e.Message + "\" lacks \"" + part + "\"");
        Assert.False(File.Exists(Path.Combine(content.Temp("out"), "StreamingAssets", "src", "dirs.txt")), what + ": a failed build left a module list");
    }

    [Fact]
    public void A_cycle_writes_no_bundle_at_all()
    {
        using var content = new ContentFolder();
        content.Write("m/module.json", TwoBundlesReferringToEachOther).Write("m/a.json", PrefabReferring("M/B.prefab")).Write("m/b.json", PrefabReferring("M/A.prefab"));

        Assert.Throws<ContentBuildException>(() => content.Build());

        Assert.Empty(Directory.GetFiles(Path.Combine(content.Temp("out"), "StreamingAssets", "src"), "*.bundle", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_command_line_reports_a_failed_build_and_wrong_options_by_exit_code()
    {
        using var content = new ContentFolder();
        content.Write("m/module.json", """{ "version": "1.0" }""");
        var output = content.Temp("out");

        Assert.Equal(0, Program.Main(["--content", content.Root, "--out", output, "--version", "m=2.3"]));
        Assert.Equal(2, Program.Main(["--content", content.Root, "--out", output, "--version", "m=2"]));
        Assert.Equal(2, Program.Main(["--content", content.Root, "--out", output, "--version", "m=1.0", "--version", "m=1.1"]));
        Assert.Equal(1, Program.Main(["--content", content.Root, "--out", output, "--version", "nosuch=1.0"]));
        Assert.Equal(1, Program.Main(["--content", content.Root, "--out", output, "--previous", content.Temp("nowhere")]));
    }
}
