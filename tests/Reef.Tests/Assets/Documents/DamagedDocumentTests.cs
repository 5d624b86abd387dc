/*
 * Feeds damaged scene and prefab JSON to the document reader and checks that the damage costs only
 * the damaged part and gives a known warning. Each scene is parsed, offered to SceneManager
 * through OneScene, loaded, and then passed as the same instance to DocumentReader.Check, whose
 * answer must equal what loading logged. Prefabs go through Check first and are built afterwards,
 * so the empty log can be asserted in between. A sound scene shows that Check reports nothing
 * without cause.
 */
using System.Diagnostics.CodeAnalysis;
using Reef.Assets;
using Reef.Core;
using Reef.Tests.Core;

namespace Reef.Tests.Assets.Documents;

public sealed class DamagedDocumentTests : EngineTest
{
    /// <summary>
    /// The one name OneScene answers to. It is also what scene.path must report, because OneScene
    /// writes it into a document that has no path yet.
    /// </summary>
    private const string Path = "Assets/Res/damaged.scene";

    // One object "a" with one Settings component whose fields are given; "speed": 2 always comes last and
    // intact, so each row also shows that the rest of the component still reads.
    private static string WithFields(string fields) =>
        "{\"objects\":[{\"name\":\"a\",\"components\":[{\"type\":\"Settings\",\"fields\":{" + fields + ",\"speed\":2}}]}]}";

    // The smallest damaged documents, each with the one warning it gives and the roots that still build.
    public static TheoryData<string, string, string[]> DamagedScenes => new()
    {
        { """{"objects":[null]}""", "Object 0 of the document is null; left out.", [] },
        { """{"objects":null}""", "The document's \"objects\" is null; no objects are built.", [] },
        { """{"objects":[{"name":"a"},null,{"name":"b"}]}""", "Object 1 of the document is null; left out.", ["a", "b"] },
        { """{"objects":[{"name":"a","children":[{"name":"b"},null]}]}""", "Object 'a': child 1 is null; left out.", ["a"] },
        { """{"objects":[{"name":"a","children":[{"name":"b","children":[null]}]}]}""", "Object 'a/b': child 0 is null; left out.", ["a"] },
        {
            """{"objects":[{"name":"a","components":[null,{"type":"Settings","fields":{"speed":2}}]}]}""",
            "Object 'a': component 0 is null; left out.", ["a"]
        },
        { WithFields("\"count\":1,\"count\":2"), "Field a:Settings.count: left out, it is named more than once.", ["a"] },
        { WithFields("\"\\uD800\":1"), "Field a:Settings.\\uD800: left out, its name is not valid text.", ["a"] },
        { WithFields("\"count\":\"\\uD800\""), "Field a:Settings.count: cannot read a string holding text that is not valid as Int32", ["a"] },
        { WithFields("\"title\":\"\\uDFFF\""), "Field a:Settings.title: cannot read a string holding text that is not valid as String", ["a"] },
        { WithFields("\"reward\":{\"coins\":1,\"coins\":2}"), "Field a:Settings.reward: cannot read {\"coins\":1,\"coins\":2} as Reward", ["a"] },
        { WithFields("\"offset\":{\"\\uDBFF\":1}"), "Field a:Settings.offset: cannot read an object holding text that is not valid as Vector3", ["a"] },
        { WithFields("\"names\":[\"\\uD800\"]"), "Field a:Settings.names[0]: cannot read a string holding text that is not valid as String", ["a"] },
        { WithFields("\"levels\":7"), "Field a:Settings.levels: cannot read 7 as Int32[]", ["a"] },
    };

    /// <summary>
    /// Each warning is compared as a prefix, so a row may stop before the end of the message.
    /// Indexes count null entries too: in [a, null, b] the null is object 1, and both a and b still
    /// become roots.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedScenes))]
    public void A_damaged_scene_builds_all_but_the_damage_and_names_it(string json, string warning, string[] roots)
    {
        // Parse has to accept these rows: nulls, repeated names and broken surrogates are reported
        // later, not thrown here.
        var document = SceneDocument.Parse(json);

        SceneManager.AddSource(new OneScene(document));
        SceneManager.LoadScene(Path);

        // Exactly one warning, so one damaged spot must not set off others about its parent or
        // siblings.
        var logged = Assert.Single(Log.Messages(LogLevel.Warning));
        Assert.StartsWith(warning, logged, StringComparison.Ordinal);
        Assert.Empty(Log.Messages(LogLevel.Error));
        var scene = SceneManager.GetActiveScene();
        Assert.Equal(Path, scene.path);
        Assert.Equal(roots, scene.GetRootGameObjects().Select(g => g.name));
        // Rows that build no root a, or no Settings on it, pass over this line.
        if (GameObject.Find("/a")?.GetComponent<Settings>() is { } settings) Assert.Equal(2f, settings.speed);
        // The check a build tool runs gives the player's warnings, word for word, and builds nothing live.
        Assert.Equal([logged], DocumentReader.Check(document));
        Assert.Equal(roots.Length, SceneManager.GetActiveScene().GetRootGameObjects().Length);
    }

    [Fact]
    public void A_sound_scene_checks_clean()
    {
        // Check is given no resolver, so it cannot look up "anything"; the asset reference must
        // not count as a problem for that.
        var document = SceneDocument.Parse(WithFields("\"count\":3,\"title\":\"carp\",\"partner\":{\"asset\":\"anything\"}"));

        Assert.Empty(DocumentReader.Check(document));
        Assert.Empty(Log.Entries);
    }

    [Theory]
    [InlineData("""{"root":null}""", "The prefab document has no root object.")]
    [InlineData("""{"root":{"name":"r","components":[{"type":"NoSuchThing"}]}}""", "Component type 'NoSuchThing' is not known; left out of 'r'.")]
    [InlineData("""{"root":{"name":"r","children":[null]}}""", "Object 'r': child 0 is null; left out.")]
    public void A_damaged_prefab_is_named_by_the_check(string json, string problem)
    {
        var document = PrefabDocument.Parse(json);

        Assert.Equal([problem], DocumentReader.Check(document));
        // Asserted before BuildPrefab runs, so it covers Parse and Check alone: problems are
        // returned, not logged.
        Assert.Empty(Log.Entries);
        // With a null root there is nothing to build, so BuildPrefab throws; the other rows still
        // yield the root r.
        if (document.Root is null) Assert.Throws<ArgumentException>(() => DocumentReader.BuildPrefab(document));
        else Assert.Equal("r", DocumentReader.BuildPrefab(document).name);
    }

    private sealed class OneScene(SceneDocument document) : ISceneSource
    {
        public bool TryGetScene(string nameOrPath, [MaybeNullWhen(false)] out SceneDocument doc, out IAssetResolver? assets)
        {
            // No row refers to an asset, so these scenes load without a resolver.
            assets = null;
            doc = nameOrPath == Path ? document : null;
            if (doc is not null) doc.Path ??= Path;
            return doc is not null;
        }
    }
}
