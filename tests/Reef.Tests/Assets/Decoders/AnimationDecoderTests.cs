/*
 * Writes animation clips, animator controllers and a prefab into real bundle files, loads them
 * back and checks what the decoders built. The constructor puts the bundle, decoder, component and
 * animator state in order before each test, and disposal undoes the bundle part. The first test
 * follows the whole chain from prefab to controller to clip and then runs frames to see the clip
 * act on objects. The others damage or leave out one piece and look for the result in the loaded
 * object and in the log.
 */
using Reef.Animation;
using Reef.Assets;
using Reef.Core;
using Reef.Graphics;
using Reef.Particles;
using Reef.Tests.Core;
using Object = Reef.Core.Object;

namespace Reef.Tests.Assets.Decoders;

public sealed class AnimationDecoderTests : EngineTest, IDisposable
{
    /// <summary>
    /// A power of two, so the steps add up without rounding: 16 of them make exactly 0.5 s, the
    /// time of the middle key and of the event in Bob.
    /// </summary>
    private const float Step = 1f / 32f;
    private readonly DecoderBundles bundles = new();

    /// <summary>
    /// Halfway through, at 0.5, the height curve sits on its key of 1 and the alpha curve is midway
    /// between 1 and 0. The playback test relies on both numbers.
    /// </summary>
    private const string Bob = """
        {
          // comments and trailing commas are allowed, as in every document
          "length": 1, "wrapMode": "Loop",
          "curves": [
            { "type": "Transform", "property": "localPosition.y", "keys": [[0, 0, 0, 2], [0.5, 1, 2, -2], [1, 0, -2, 0]] },
            { "path": "Body", "type": "SpriteRenderer", "property": "color.a", "keys": [[0, 1], [1, 0]] },
          ],
          "events": [ { "time": 0.5, "function": "Bobbed", "string": "top", "int": 3 } ]
        }
        """;

    /// <summary>
    /// Both states name the same clip, so a test can tell sharing from decoding twice. The default
    /// state is the one without a speed, which keeps clip time equal to frame time.
    /// </summary>
    private const string Fish = """
        { "defaultState": "bob", "states": [
            { "name": "bob", "clip": { "asset": "Assets/Anim/Bob.anim" } },
            { "name": "fast", "clip": { "asset": "Assets/Anim/Bob.anim" }, "speed": 2, "tag": "hurry" } ] }
        """;

    // The renderers sit on inactive children, so they stay out of the registries the GPU tests read.
    private const string Prefab = """
        { "root": { "name": "Fish",
            "components": [ { "type": "Animator", "fields": { "controller": { "asset": "Assets/Anim/Fish.controller" } } } ],
            "children": [
              { "name": "Body", "active": false, "components": [ { "type": "SpriteRenderer" } ] },
              { "name": "Sparks", "active": false, "components": [ { "type": "ParticleSystem", "fields": { "startSize": 0.25, "emissionRate": 0,
                  "bursts": [ { "time": 0, "count": 7, "cycleCount": 1, "repeatInterval": 0.25 } ] } } ] } ] } }
        """;

    /// <summary>
    /// The reset comes first so that no bundle from an earlier test is still loaded when the
    /// decoders are registered. The graphics components are registered because the prefab names its
    /// renderers by type string.
    /// </summary>
    public AnimationDecoderTests()
    {
        AssetBundle.ResetForTests();
        BundleDecoderSetup.RegisterDefaults();
        GraphicsModule.RegisterComponents();
        Animators.Reset();
        Animators.Install();
    }

    /// <summary>
    /// The test runner disposes through the interface, so this explicit version runs in place of
    /// the base one and has to call Dispose() itself. Bundles are let go before their folder is
    /// deleted, because a loaded bundle keeps its file open.
    /// </summary>
    void IDisposable.Dispose()
    {
        AssetBundle.ResetForTests();
        bundles.Dispose();
        Dispose();
    }

    /// <summary>
    /// Each document lists the asset it names as a local reference: the controller its clip, the
    /// prefab its controller.
    /// </summary>
    private static BundleWriter AnimBundle(string clip = Bob) => new BundleWriter("anim.ab")
        .AddDocument("Assets/Anim/Bob.anim", BundleObjectType.AnimationClip, clip)
        .AddDocument("Assets/Anim/Fish.controller", BundleObjectType.AnimatorController, Fish, BundleReference.Local("Assets/Anim/Bob.anim"))
        .AddDocument("Assets/Prefabs/Fish.prefab", BundleObjectType.Prefab, Prefab, BundleReference.Local("Assets/Anim/Fish.controller"));

    [Fact]
    public void A_controller_from_a_bundle_brings_its_clips_and_a_prefab_animator_plays_them()
    {
        var bundle = bundles.Load(AnimBundle());

        // The controller and the prefab share the short name "Fish"; the type argument decides
        // which one comes back.
        var controller = bundle.LoadAsset<AnimatorController>("Fish")!;
        Assert.Equal("Fish", controller.name);
        Assert.Equal(["bob", "fast"], controller.states.Select(s => s.name));
        Assert.Same(controller.states[0].motion, controller.states[1].motion);
        Assert.Equal(2f, controller.states[1].speed);
        // Single() also proves that a clip used by two states is listed once.
        var clip = controller.animationClips.Single();
        Assert.Equal("Bob", clip.name);
        Assert.True(clip.isLooping);
        Assert.Equal(2, clip.curveBindings.Count);
        Assert.Equal("Bobbed", clip.events.Single().functionName);

        var fish = (GameObject)Object.Instantiate(bundle.LoadAsset<GameObject>("Fish")!);
        var ear = fish.AddComponent<Ear>();
        // Ear must be on the object before these frames run, as the event falls within them. The
        // clip ends up at 16 * 1/32 = 0.5 s.
        Frames(16, Step);
        Assert.Equal(1f, fish.transform.localPosition.y, 4);
        // Body is inactive, yet its curve is still applied: alpha goes from 1 to 0 over one
        // second, so it is 0.5 here.
        Assert.Equal(0.5f, fish.transform.Find("Body")!.GetComponent<SpriteRenderer>()!.color.a, 4);
        Assert.Equal(["top:3"], ear.Heard);
        var sparks = fish.transform.Find("Sparks")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(0.25f, sparks.startSize);
        Assert.Equal(0f, sparks.emissionRate);
        var burst = Assert.Single(sparks.GetBursts());
        Assert.Equal((0f, 7, 1, 0.25f), (burst.time, burst.count, burst.cycleCount, burst.repeatInterval));
    }

    /// <summary>
    /// Each row pairs one broken document with a word its warning must contain, so a clip rejected
    /// for some other reason fails the test.
    /// </summary>
    [Theory]
    [InlineData("""{ "curves": [ { "type": "Transform", "property": "localPosition.x", "keys": [[0]] } ] }""", "key 0")]
    [InlineData("""{ "curves": [ { "type": "NoSuchThing", "property": "x", "keys": [] } ] }""", "NoSuchThing")]
    [InlineData("""{ "wrapMode": "Bounce" }""", "wrapMode")]
    [InlineData("""{ "events": [ { "time": 1 } ] }""", "function")]
    [InlineData("""[1, 2]""", "not a JSON object")]
    public void A_clip_that_does_not_read_is_reported_and_loads_as_nothing(string json, string problem)
    {
        var bundle = bundles.Load(new BundleWriter("bad.ab").AddDocument("Assets/Anim/Bad.anim", BundleObjectType.AnimationClip, json));

        Assert.Null(bundle.LoadAsset<AnimationClip>("Bad"));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("does not read") && e.Message.Contains(problem));
    }

    [Fact]
    public void A_state_whose_clip_is_missing_is_kept_without_it_and_reported()
    {
        // The bundle holds only the controller, with neither the clip nor a reference to it, so
        // the name in each state leads nowhere.
        var bundle = bundles.Load(new BundleWriter("lone.ab").AddDocument("Assets/Anim/Fish.controller", BundleObjectType.AnimatorController, Fish));

        var controller = bundle.LoadAsset<AnimatorController>("Fish")!;
        Assert.Null(controller.states[0].motion);
        Assert.Contains(Log.Entries, e => e.Message.Contains("names clip 'Assets/Anim/Bob.anim', which is not there"));
    }

    /// <summary>
    /// Receives the clip's event by method name, so Bobbed has to match the "function" text in Bob.
    /// </summary>
    private sealed class Ear : Behaviour
    {
        public readonly List<string> Heard = [];

        /// <summary>
        /// Joins both parameters, so the event in Bob is heard as "top:3".
        /// </summary>
        public void Bobbed(AnimationEvent e) => Heard.Add(e.stringParameter + ":" + e.intParameter);
    }
}
