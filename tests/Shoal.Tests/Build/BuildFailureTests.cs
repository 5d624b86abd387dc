/*
 * Runs the content build on small folders holding something that cannot ship, and checks that it
 * throws ContentBuildException with a message naming the thing and its place. Cases supplies rows
 * of a label, an action that fills a fresh ContentFolder and the message parts to look for; one
 * theory runs each row and also checks that no module list was left behind. The constants and
 * helpers above the table make the manifests, prefabs and damaged images that the rows write. Two
 * more tests look at the disk after a dependency cycle and at the exit codes of the command line.
 */
using System.Buffers.Binary;
using Shoal.Build;

namespace Shoal.Tests.Build;

// Content that cannot ship fails the build with a message that names what is wrong and where.
public sealed class BuildFailureTests
{
    /// <summary>
    /// Read once and shared by the rows, so the helpers that change bytes work on a clone; writing
    /// into this array would damage the image for the other rows too.
    /// </summary>
    private static readonly byte[] Png = ContentFolder.LogoPng;

    /// <summary>
    /// The bundles form a cycle only once m/a.json refers to M/B.prefab and m/b.json to M/A.prefab:
    /// the manifest lists no dependencies, they come from the references inside the prefabs. The
    /// table writes the second reference as m/a.prefab, so it also checks that references match
    /// asset paths whatever their letter case.
    /// </summary>
    private const string TwoBundlesReferringToEachOther = """
        { "version": "1.0", "bundles": [
          { "name": "a.bundle", "assets": [ { "type": "prefab", "path": "M/A.prefab", "file": "a.json" } ] },
          { "name": "b.bundle", "assets": [ { "type": "prefab", "path": "M/B.prefab", "file": "b.json" } ] } ] }
        """;

    /// <summary>
    /// The path goes into the JSON unescaped, so it must hold no quote or backslash. The reference
    /// sits in a sprite field, which is enough to make the prefab's bundle depend on the bundle
    /// holding that path.
    /// </summary>
    private static string PrefabReferring(string path) =>
        "{ \"root\": { \"name\": \"R\", \"components\": [ { \"type\": \"SpriteRenderer\", \"fields\": { \"sprite\": { \"asset\": \"" + path + "\" } } } ] } }";

    /// <summary>
    /// The build puts the module folder before the name, so main.luac.bytes in module g becomes
    /// g/main.luac.bytes, which is also the name of the compiled g/main.lua.
    /// AssetBundle_Depend.bytes must be refused too, so names are compared without regard to letter
    /// case while the message keeps the manifest's spelling. The texture written beside it is
    /// sound, which leaves the name as the only reason to fail.
    /// </summary>
    private static string BundleNamed(string name) =>
        "{ \"version\": \"1.0\", \"bundles\": [ { \"name\": \"" + name + "\", \"assets\": [ { \"type\": \"texture\", \"path\": \"G/T.png\", \"file\": \"t.png\" } ] } ] }";

    /// <summary>
    /// A row using this must also write m/p.json, or the build would fail on the missing file and
    /// not on the prefab's content.
    /// </summary>
    private const string OnePrefab = """{ "version": "1.0", "bundles": [ { "name": "a.bundle", "assets": [ { "type": "prefab", "path": "M/P.prefab", "file": "p.json" } ] } ] }""";

    // The logo with one thing wrong: cut off before its end, a header claiming 40000 x 40000 pixels, or image
    // data that is not a deflate stream (which only decoding finds).
    private static byte[] CutOffPng => Png[..^30];

    private static byte[] HugePng
    {
        get
        {
            var bytes = (byte[])Png.Clone();
            // A PNG opens with an 8-byte signature, then the first chunk's 4-byte length and
            // 4-byte type, so the width is at 8 + 4 + 4 = 16 and the height at 20, both
            // big-endian. The chunk's checksum is left as it was, so the row needs the message to
            // speak of the size and not of a checksum.
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), 40_000);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), 40_000);
            return bytes;
        }
    }

    private static byte[] PngWithBadData
    {
        get
        {
            var bytes = (byte[])Png.Clone();
            var at = bytes.AsSpan().IndexOf("IDAT"u8);
            // A chunk's length is in the four bytes before its type, and its data starts four
            // bytes after the type does. Only the data is overwritten, so walking the chunk
            // lengths still reaches the end and the header still gives a normal size. 0xFF cannot
            // start a zlib stream: the low four bits of the first byte must be 8 for deflate and
            // are 15 here.
            bytes.AsSpan(at + 4, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at - 4))).Fill(0xFF);
            return bytes;
        }
    }

    /// <summary>
    /// Several rows share this manifest and differ only in the bytes of m/t.png, so their different
    /// messages come from the image alone.
    /// </summary>
    private const string OneTexture = """{ "version": "1.0", "bundles": [ { "name": "a.bundle", "assets": [ { "type": "texture", "path": "M/T.png", "file": "t.png" } ] } ] }""";

    /// <summary>
    /// The text becomes the inside of the array unchanged, so a row can pass what a serializer
    /// would hardly write: a bare null, flipX twice, or half of a surrogate pair. The root is named
    /// R, hence 'R' and R:SpriteRenderer.flipX in the expected messages.
    /// </summary>
    private static string PrefabWithComponents(string components) => "{ \"root\": { \"name\": \"R\", \"components\": [ " + components + " ] } }";
    /// <summary>
    /// A row must write m/swim.json and m/fish.json itself. It keeps one of the two sound, so the
    /// message can only come from the other.
    /// </summary>
    private static string AnimationModule(string controllerClip) => """
        { "version": "1.0", "bundles": [ { "name": "a.bundle", "assets": [
          { "type": "animation", "path": "M/Swim.anim", "file": "swim.json" },
          { "type": "controller", "path": "M/Fish.controller", "file": "fish.json" } ] } ] }
        """.Replace("CLIP", controllerClip, StringComparison.Ordinal);

    public static TheoryData<string, Action<ContentFolder>, string[]> Cases => new()
    {
        {
            "a texture that is not a PNG",
            c => c.Write("m/t.png", "a carp, not a picture").Write("m/module.json", OneTexture),
            ["M/T.png", Path.Combine("m", "t.png"), "is not a PNG image"]
        },
        {
            "a texture cut off before its end",
            c => c.Write("m/t.png", CutOffPng).Write("m/module.json", OneTexture),
            ["M/T.png", Path.Combine("m", "t.png"), "a PNG the player would not load", "runs past the end of the data"]
        },
        {
            "a texture larger than the player decodes",
            c => c.Write("m/t.png", HugePng).Write("m/module.json", OneTexture),
            ["M/T.png", "a PNG the player would not load", "40000 x 40000 pixels, more than the"]
        },
        {
            "a texture whose image data does not decode",
            c => c.Write("m/t.png", PngWithBadData).Write("m/module.json", OneTexture),
            ["M/T.png", "a PNG the player would not load", "cannot decode image"]
        },
        {
            "a sprite cut from a damaged texture",
            c => c.Write("m/t.png", CutOffPng).Write("m/module.json", """{ "version": "1.0", "bundles": [ { "name": "a.bundle", "assets": [ { "type": "sprite", "path": "M/S.png", "file": "t.png" } ] } ] }"""),
            ["M/S.png", "a PNG the player would not load"]
        },
        {
            "a damaged built-in image",
            c => c.Write("m/module.json", """{ "version": "1.0" }""").Write("InternalRes/bad.png", CutOffPng),
            ["built-in image", "bad.png", "a PNG the player would not load"]
        },
        {
            "a prefab with a null component",
            c => c.Write("m/p.json", PrefabWithComponents("null")).Write("m/module.json", OnePrefab),
            ["M/P.prefab", "p.json", "the player would not build it whole", "Object 'R': component 0 is null; left out."]
        },
        {
            "a prefab whose field is named twice",
            c => c.Write("m/p.json", PrefabWithComponents("""{ "type": "SpriteRenderer", "fields": { "flipX": true, "flipX": false } }""")).Write("m/module.json", OnePrefab),
            ["M/P.prefab", "Field R:SpriteRenderer.flipX: left out, it is named more than once."]
        },
        {
            "a prefab whose field name is not valid text",
            c => c.Write("m/p.json", PrefabWithComponents("""{ "type": "SpriteRenderer", "fields": { "\uD800": 1 } }""")).Write("m/module.json", OnePrefab),
            ["M/P.prefab", "its name is not valid text"]
        },
        {
            "a prefab whose field does not read",
            c => c.Write("m/p.json", PrefabWithComponents("""{ "type": "SpriteRenderer", "fields": { "flipY": "\uDFFF" } }""")).Write("m/module.json", OnePrefab),
            ["M/P.prefab", "Field R:SpriteRenderer.flipY: cannot read a string holding text that is not valid as Boolean"]
        },
        {
            "a prefab naming a component the player does not know",
            c => c.Write("m/p.json", PrefabWithComponents("""{ "type": "Carp" }""")).Write("m/module.json", OnePrefab),
            ["M/P.prefab", "Component type 'Carp' is not known; left out of 'R'."]
        },
        {
            "a prefab whose object has a key twice",
            c => c.Write("m/p.json", """{ "root": { "name": "R", "name": "S" } }""").Write("m/module.json", OnePrefab),
            ["M/P.prefab", "holds a key twice or text that is not valid"]
        },
        {
            "a prefab without a root",
            c => c.Write("m/p.json", """{ "root": null }""").Write("m/module.json", OnePrefab),
            ["M/P.prefab", "The prefab document has no root object."]
        },
        {
            "a bundle scene with a null object",
            c => c.Write("m/s.json", """{ "objects": [ { "name": "Pond", "children": [ null ] } ] }""").Write("m/module.json",
                """{ "version": "1.0", "bundles": [ { "name": "a.bundle", "assets": [ { "type": "scene", "path": "M/Pond.scene", "file": "s.json" } ] } ] }"""),
            ["M/Pond.scene", "Object 'Pond': child 0 is null; left out."]
        },
        {
            "a built-in scene with a null object",
            c => c.Write("m/module.json", """{ "version": "1.0" }""").Write("InternalRes/Broken.json", """{ "objects": [ null ] }"""),
            ["built-in scene", "Broken.json", "Object 0 of the document is null; left out."]
        },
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
            "a pipeline asset whose renderers are not a list",
            c => c.Write("m/module.json", """{ "version": "1.0", "bundles": [ { "name": "a.bundle", "assets": [ { "type": "pipeline", "path": "M/Effects.asset", "file": "p.json" } ] } ] }""")
                .Write("m/p.json", """{ "renderers": { "features": [] } }"""),
            ["M/Effects.asset", "p.json", "\"renderers\" must be an array"]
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

    /// <summary>
    /// The label serves only the failure text. ContentFolder has already written a launch script,
    /// so a row adds just the files its defect needs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Content_that_cannot_ship_fails_with_a_clear_message(string what, Action<ContentFolder> arrange, string[] messageParts)
    {
        using var content = new ContentFolder();
        arrange(content);

        // Assert.Throws accepts this exact type only, so a JSON or file error that escapes the
        // build unwrapped fails the row.
        var e = Assert.Throws<ContentBuildException>(() => content.Build());

        // Each part is looked for by itself and in exact letter case, so the wording between the
        // parts may change freely.
        foreach (var part in messageParts)
            Assert.True(e.Message.Contains(part, StringComparison.Ordinal), what + ": \"" + e.Message + "\" lacks \"" + part + "\"");
        // Without the list, a failed build cannot be mistaken for a finished one. File.Exists is
        // also false when the folder was never made, so the check fits a build that stops before
        // writing anything.
        Assert.False(File.Exists(Path.Combine(content.Temp("out"), "StreamingAssets", "src", "dirs.txt")), what + ": a failed build left a module list");
    }

    /// <summary>
    /// The cycle must be found before the first bundle is written, since each prefab is sound by
    /// itself and could be written before the other.
    /// </summary>
    [Fact]
    public void A_cycle_writes_no_bundle_at_all()
    {
        using var content = new ContentFolder();
        content.Write("m/module.json", TwoBundlesReferringToEachOther).Write("m/a.json", PrefabReferring("M/B.prefab")).Write("m/b.json", PrefabReferring("M/A.prefab"));

        Assert.Throws<ContentBuildException>(() => content.Build());

        // GetFiles throws when the folder does not exist, so this also relies on the failed build
        // having already made StreamingAssets/src.
        Assert.Empty(Directory.GetFiles(Path.Combine(content.Temp("out"), "StreamingAssets", "src"), "*.bundle", SearchOption.AllDirectories));
    }

    /// <summary>
    /// 0 is a finished build, 2 means the options themselves are wrong, and 1 means the options
    /// read well but the build failed.
    /// </summary>
    [Fact]
    public void The_command_line_reports_a_failed_build_and_wrong_options_by_exit_code()
    {
        using var content = new ContentFolder();
        content.Write("m/module.json", """{ "version": "1.0" }""");
        var output = content.Temp("out");

        Assert.Equal(0, Program.Main(["--content", content.Root, "--out", output, "--version", "m=2.3"]));
        // "m=2" lacks the minor number, and the next call gives module m two versions.
        Assert.Equal(2, Program.Main(["--content", content.Root, "--out", output, "--version", "m=2"]));
        Assert.Equal(2, Program.Main(["--content", content.Root, "--out", output, "--version", "m=1.0", "--version", "m=1.1"]));
        // Both calls are well formed but do not fit what is there: no module is called nosuch, and
        // the previous folder was never created.
        Assert.Equal(1, Program.Main(["--content", content.Root, "--out", output, "--version", "nosuch=1.0"]));
        Assert.Equal(1, Program.Main(["--content", content.Root, "--out", output, "--previous", content.Temp("nowhere")]));
    }
}
