/*
 * Tests the way from JSON to live objects and back. Scenes go through SceneDocument.Parse and a
 * FixedSource to SceneManager; prefabs go through PrefabDocument.Parse to DocumentReader, which
 * instantiates them or builds a template for Object.Instantiate; DocumentWriter supplies the
 * return trip. The Settings component is the probe: its fields show what was read, and its static
 * SeenAtCreation list shows what was already set when OnCreate ran. That list outlives a test, so
 * a test that reads it clears it first.
 */
using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;
using Object = Reef.Core.Object;

namespace Reef.Tests.Core;

/// <summary>
/// Documents hold the member's name, such as "Golden", not its number. Small is zero, so it is also
/// what an unset field shows.
/// </summary>
public enum FishKind
{
    Small,
    Golden,
}

/// <summary>
/// A plain value held inside its owner's fields, as { "coins": 5, "note": "first" }, rather than
/// pointed to by id.
/// </summary>
[Serializable]
public sealed class Reward
{
    public int coins;
    public string note = "";
}

/// <summary>A component with one field of every kind documents carry, noting what it saw in its creation step.</summary>
public sealed class Settings : Behaviour
{
    /// <summary>
    /// Static, so it gathers entries from all Settings instances whose creation step runs, across
    /// tests.
    /// </summary>
    public static readonly List<string> SeenAtCreation = [];

    public int count;
    public float speed;
    public bool flag;
    public string title = "";
    public FishKind kind;
    public Vector3 offset;
    public Color tint;
    public int[] levels = [];
    public List<string> names = [];
    /// <summary>
    /// The next three fields hold references by document id, and the field's type decides what is
    /// stored: { "ref": 3 } gives the Child object here, but its Transform in anchor.
    /// </summary>
    public GameObject? partner;
    public Settings? peer;
    public Transform? anchor;
    /// <summary>
    /// Found by name through an IAssetResolver, not by an id in the document.
    /// </summary>
    public Marker? asset;
    public Reward? reward;

    /// <summary>
    /// Private, yet documents carry it: the scene's 42 and the written 11 must both arrive.
    /// </summary>
    [Serialized]
    private int secret;

    /// <summary>
    /// No JSON here names it; Object.Instantiate must still carry its value over to the copy.
    /// </summary>
    public int runtimeOnly;

    /// <summary>
    /// A document that names this field gets a warning, and the value stays 0 even though the scene
    /// says 9.
    /// </summary>
    [NonSerialized]
    public int skipped;

    public int Secret
    {
        get => secret;
        set => secret = value;
    }

    /// <summary>
    /// Records count and partner as they stand at creation. Were the fields set afterwards, Root
    /// would give "Root:0:none" instead of "Root:7:Child".
    /// </summary>
    protected override void OnCreate() => SeenAtCreation.Add(name + ":" + count + ":" + (partner?.name ?? "none"));
}

public sealed class Marker : Object
{
}

public sealed class DocumentTests : EngineTest
{
    private sealed class Assets : IAssetResolver
    {
        /// <summary>
        /// A single instance, so tests can check by identity that a reference came back to the same
        /// asset.
        /// </summary>
        public readonly Marker Shell = new() { name = "shell" };

        /// <summary>
        /// Names other than "ui/shell" resolve to null, and the requested type plays no part.
        /// </summary>
        public Object? Resolve(string name, Type type) => name == "ui/shell" ? Shell : null;
    }

    /// <summary>
    /// Objects and components share one set of ids: 3 is the Child object, 4 the Settings on it.
    /// Root refers to both before they appear, so references can only be settled once the whole
    /// tree exists.
    /// </summary>
    private const string Scene = """
        {
          "name": "Pond",
          "objects": [
            { "id": 1, "name": "Root", "layer": 3, "tag": "Player",
              "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
              "components": [
                { "type": "Settings", "id": 2, "fields": {
                    "count": 7, "speed": 1.5, "flag": true, "title": "carp", "kind": "Golden",
                    "offset": [1, 0, -1], "tint": { "r": 1, "g": 0.5, "b": 0, "a": 1 },
                    "levels": [1, 2, 3], "names": ["a", "b"],
                    "partner": { "ref": 3 }, "peer": { "ref": 4 }, "anchor": { "ref": 3 },
                    "asset": { "asset": "ui/shell" },
                    "reward": { "coins": 5, "note": "first" },
                    "secret": 42, "skipped": 9 } }
              ],
              "children": [
                { "id": 3, "name": "Child", "active": false,
                  "components": [ { "type": "Settings", "id": 4, "enabled": false, "fields": { "count": 1 } } ] },
                { "name": "Panel", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-10, -10] } }
              ] }
          ]
        }
        """;

    [Fact]
    public void A_scene_document_builds_its_tree_with_fields_set_before_creation()
    {
        Settings.SeenAtCreation.Clear();
        var assets = new Assets();
        SceneManager.AddSource(new FixedSource("Assets/Res/pond.scene", SceneDocument.Parse(Scene), assets));
        SceneManager.LoadScene("Assets/Res/pond.scene");

        var root = GameObject.Find("/Root")!;
        var s = root.GetComponent<Settings>()!;
        // Only one entry: Child is inactive and its Settings disabled, and no "Child:1:none" was
        // noted for it.
        Assert.Equal(["Root:7:Child"], Settings.SeenAtCreation);
        Assert.Equal((7, 1.5f, true, "carp", FishKind.Golden), (s.count, s.speed, s.flag, s.title, s.kind));
        Assert.Equal(new Vector3(1, 0, -1), s.offset);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), s.tint);
        Assert.Equal([1, 2, 3], s.levels);
        Assert.Equal(["a", "b"], s.names);
        var child = root.transform.Find("Child")!.gameObject;
        Assert.Same(child, s.partner);
        Assert.Same(child.GetComponent<Settings>(), s.peer);
        Assert.Same(child.transform, s.anchor);
        Assert.Same(assets.Shell, s.asset);
        Assert.Equal((5, "first"), (s.reward!.coins, s.reward.note));
        Assert.Equal(42, s.Secret);
        Assert.Equal(0, s.skipped);
        Assert.False(child.activeSelf);
        Assert.False(s.peer!.enabled);
        Assert.Equal((3, "Player"), (root.layer, root.tag));
        Assert.Equal(new Vector3(1, 2, 3), root.transform.position);
        // Compared by angle, since turning Euler degrees into a quaternion may round.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), root.transform.rotation) < 0.01f);
        // The cast holds only if "rect" gave Panel a RectTransform in place of a plain Transform.
        var panel = (RectTransform)root.transform.Find("Panel")!;
        Assert.Equal(new Vector2(-10, -10), panel.sizeDelta);
        Assert.Equal("Pond", SceneManager.GetActiveScene().name);
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("skipped"));
    }

    [Fact]
    public void Unknown_types_and_bad_values_are_logged_and_skipped()
    {
        var doc = PrefabDocument.Parse("""
            { "root": { "name": "R", "components": [
              { "type": "NoSuchComponent" },
              { "type": "Settings", "fields": { "count": "many", "speed": 2, "partner": { "ref": 99 }, "asset": { "asset": "x" } } } ] } }
            """);
        // No resolver is passed, so asset 'x' cannot be found and has to be reported.
        var go = DocumentReader.Instantiate(doc);
        var s = go.GetComponent<Settings>()!;
        // The unreadable "many" leaves count at its default, and speed, which follows it, is still
        // read.
        Assert.Equal((0, 2f), (s.count, s.speed));
        var warnings = Log.Messages(LogLevel.Warning);
        Assert.Contains(warnings, m => m.Contains("NoSuchComponent"));
        Assert.Contains(warnings, m => m.Contains("\"many\""));
        Assert.Contains(warnings, m => m.Contains("id 99"));
        Assert.Contains(warnings, m => m.Contains("asset 'x'"));
        // Text that is not JSON at all has no part worth keeping, so Parse throws instead of
        // logging.
        Assert.Throws<FormatException>(() => SceneDocument.Parse("{ not json"));
    }

    [Fact]
    public void A_written_tree_reads_back_the_same()
    {
        var assets = new Assets();
        var root = new GameObject("R") { layer = 2 };
        var child = new GameObject("C");
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(4, 5, 6);
        child.SetActive(false);
        var s = root.AddComponent<Settings>();
        s.count = 3;
        s.kind = FishKind.Golden;
        s.offset = new Vector3(0.25f, 0.5f, 0.75f);
        s.levels = [9, 8];
        s.partner = child;
        s.asset = assets.Shell;
        s.Secret = 11;
        s.runtimeOnly = 5;

        // The callback is the reverse of Assets.Resolve: it turns an asset into its name, or null
        // when it has none.
        var json = DocumentWriter.WritePrefab(root, o => o == assets.Shell ? "ui/shell" : null).ToJson();
        var copy = DocumentReader.Instantiate(PrefabDocument.Parse(json), assets);

        var cs = copy.GetComponent<Settings>()!;
        Assert.Equal((3, FishKind.Golden, 11, 2), (cs.count, cs.kind, cs.Secret, copy.layer));
        Assert.Equal(s.offset, cs.offset);
        Assert.Equal([9, 8], cs.levels);
        // The reference must lead to the copy's own child, not to the child it was written from.
        Assert.Same(copy.transform.GetChild(0).gameObject, cs.partner);
        Assert.Same(assets.Shell, cs.asset);
        Assert.False(cs.partner!.activeSelf);
        Assert.Equal(new Vector3(4, 5, 6), cs.partner.transform.localPosition);
        Assert.Contains("\"Golden\"", json);
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_remaps_inner_references()
    {
        Settings.SeenAtCreation.Clear();
        var outside = new GameObject("Outside");
        var prefab = DocumentReader.BuildPrefab(PrefabDocument.Parse("""
            { "root": { "id": 1, "name": "Fish", "components": [ { "type": "Settings", "fields": { "count": 4, "partner": { "ref": 2 } } } ],
              "children": [ { "id": 2, "name": "Fin" } ] } }
            """));
        // Building a prefab runs no creation step and puts it in no valid scene; only its copies
        // come alive.
        Assert.Empty(Settings.SeenAtCreation);
        Assert.False(prefab.scene.IsValid());

        // This target lies outside the prefab's tree, so copies must keep pointing at it, while
        // partner, inside the tree, moves to the copy's own Fin.
        prefab.GetComponent<Settings>()!.anchor = outside.transform;
        prefab.GetComponent<Settings>()!.runtimeOnly = 8;
        var parent = new GameObject("School");
        parent.transform.position = new Vector3(10, 0, 0);

        var copy = Object.Instantiate(prefab, parent.transform);
        var cs = copy.GetComponent<Settings>()!;
        Assert.Equal("Fish(Clone)", copy.name);
        // The "(Clone)" suffix and the fields are both in place before OnCreate runs.
        Assert.Equal(["Fish(Clone):4:Fin"], Settings.SeenAtCreation);
        Assert.Same(copy.transform.GetChild(0).gameObject, cs.partner);
        Assert.Same(outside.transform, cs.anchor);
        Assert.Equal(8, cs.runtimeOnly);
        // Fish has no transform of its own in the JSON, so under School it sits at School's
        // position.
        Assert.Equal(new Vector3(10, 0, 0), copy.transform.position);
        Assert.True(copy.activeInHierarchy);

        // Copying a component copies its whole object and returns the matching component. The
        // suffix is added again, and with no parent given the copy becomes a root.
        var second = Object.Instantiate(cs);
        Assert.NotSame(cs, second);
        Assert.Equal("Fish(Clone)(Clone)", second.gameObject.name);
        Assert.Same(second.transform.GetChild(0).gameObject, second.partner);
        Assert.Null(second.transform.parent);
        // The source's local position is zero, so 10 shows that its world position was kept when
        // the parent was dropped.
        Assert.Equal(new Vector3(10, 0, 0), second.transform.position);
    }

    private sealed class FixedSource(string path, SceneDocument document, IAssetResolver assets) : ISceneSource
    {
        public bool TryGetScene(string nameOrPath, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out SceneDocument doc, out IAssetResolver? resolver)
        {
            resolver = assets;
            doc = nameOrPath == path ? document : null;
            // Fills in the path only when the document has none, so one set earlier is kept.
            if (doc is not null) doc.Path ??= path;
            return doc is not null;
        }
    }
}
