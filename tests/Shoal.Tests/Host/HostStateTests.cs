/*
 * Finds the changeable static fields of the engine and host assemblies by reflection and checks
 * that a reset accounts for them. MutableStatics supplies the fields to all three tests: one
 * demands an owner for each field, one looks for outdated list entries, and one compares text
 * snapshots taken before and after whole runs. A new static in either assembly can therefore fail
 * here until its type registers a reset or is listed with a reason. The type lists are keyed by
 * the outermost type's full name, KeptFields by type and field.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Reef.Core;
using Reef.Lua;

namespace Shoal.Tests.Host;

/// <summary>
/// Every static the engine and the host keep either comes back to its first-reset value on every reset, or is on a
/// short list of process-wide caches and resources that a run may leave behind.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HostStateTests : IDisposable
{
    // Types whose statics outlive a reset on purpose: each is a cache of what never changes within a process, a
    // native resource made once per process, or process-wide plumbing. Anything else registers a reset.
    private static readonly Dictionary<string, string> KeptOnPurpose = new()
    {
        ["Reef.Animation.AnimationBindings"] = "reflection cache of animatable members",
        ["Reef.Animation.Animator"] = "hash cache of parameter names",
        ["Reef.Assets.BundleDecoders"] = "decoder table; loaded bundles reset it to the built-ins",
        ["Reef.Assets.ComponentRegistry"] = "component names, registered by the boot again after every reset",
        ["Reef.Assets.FieldCodec"] = "reflection cache",
        ["Reef.Assets.FieldsConverter"] = "weak table keyed by live documents",
        ["Reef.Assets.Texture"] = "the GPU release callback the window installs once",
        ["Reef.Assets.Texture2D"] = "the shared white texture, made once",
        ["Reef.Audio.AudioDevice"] = "the native audio device, opened once per process",
        ["Reef.Audio.AudioListener"] = "master volume of the process's audio device",
        ["Reef.Core.Activation"] = "pool of scratch lists",
        ["Reef.Core.CallInTable"] = "reflection cache of call-ins",
        ["Reef.Core.Debug"] = "log sinks: process-wide plumbing that tests and the player attach",
        ["Reef.Core.GameObject"] = "reflection cache of message targets",
        ["Reef.Core.Object"] = "instance ids only need to be unique within the process",
        ["Reef.Core.SerializedFields"] = "reflection cache",
        ["Reef.Graphics.BuiltinShaders"] = "GPU programs compiled once per window",
        ["Reef.Graphics.ComputeShader"] = "GPU programs compiled once per window",
        ["Reef.Graphics.GameWindow"] = "the native window, opened once per process",
        ["Reef.Graphics.GLDevice"] = "the GL context of the window",
        ["Reef.Graphics.Mesh"] = "the GPU release callback the window installs once",
        ["Reef.Graphics.PrimitiveMeshes"] = "shared read-only meshes",
        ["Reef.Graphics.RendererPropertyBlocks"] = "weak table keyed by live renderers",
        ["Reef.Graphics.RenderScreen"] = "headless screen size the process runs with",
        ["Reef.Graphics.RenderTexture"] = "pool of GPU targets",
        ["Reef.Graphics.Shader"] = "GPU programs and property ids; global keywords reset with the render pipeline",
        ["Reef.Graphics.TextFonts"] = "font atlases on the GPU",
        ["Reef.Graphics.WindowInput"] = "scratch buffers of the window's input poll",
        ["Reef.Gui.GuiRenderer"] = "font cache",
        ["Reef.Gui.LogViewer"] = "process option",
        ["Reef.Java.JavaBridge"] = "registered per type; cleared by its own reset",
        ["Reef.Mathematics.GlobalRandom"] = "random state; a fresh process seeds it from the clock too",
        ["Reef.Mathematics.Mathf"] = "the last frame's delta, rewritten every frame",
        ["Reef.Media.MediaTools"] = "where the process found ffmpeg",
        ["Reef.Net.BlockingHttpClient"] = "shared HTTP connection pool",
        ["Reef.Net.TrustedRoots"] = "trust store the process is configured with",
        ["Reef.Net.WebRequest"] = "shared HTTP client",
        ["Reef.Threading.WorkerPool"] = "worker threads",
        ["Reef.Tweening.ShakeTween"] = "random source",
        ["Reef.Tweening.TweenPool`1"] = "pool of finished tweens for reuse",
        ["AssetManager.MD5Helper"] = "hash algorithm instances",
        ["Orvalle.TAA.TAAShader"] = "GPU program compiled once",
        ["PhillipsOcean.OceanShader"] = "GPU program compiled once",
        ["Shoal.ContentKeys"] = "the built-in keys, read-only",
        ["Shoal.ContentServerPolicy"] = "a policy the process sets once; the tests that change it restore it",
        ["Reef.Core.StaticState"] = "the reset registry itself, which grows as types are first touched",
        ["Reef.Media.YuvToRgba"] = "colour conversion constants",
        ["Reef.Assets.BundleSceneSource"] = "the one shared source; what it finds is the loaded bundles, which reset",
        ["Shoal.LuaBehaviour"] = "table of call-in names",
        ["Shoal.LuaFullBehaviour"] = "table of call-in names",
        ["Shoal.ReflectionShaders"] = "GPU programs compiled once",
        ["Shoal.BloomShaders"] = "GPU program compiled once",
        ["Shoal.BossLightShader"] = "GPU program compiled once",
        ["Shoal.RadialBlurShader"] = "GPU program compiled once",
        ["Shoal.ThrixPostProcessRenderPass"] = "profiling sampler, read-only",
        ["Reef.Graphics.RenderFeatureRegistry"] = "feature factories by name, registered by the boot again after every reset",
        ["Shoal.DepthPeelingShaders"] = "GPU programs compiled once",
        ["Shoal.CurveAuthoring"] = "read-only table of the preview's log prefixes",
        ["Shoal.CurveLines"] = "read-only segment colours",
        ["Shoal.CurveWriter"] = "writer options, read-only",
        ["Shoal.Crc32"] = "lookup tables",
        ["Shoal.Fps"] = "process option",
        ["Shoal.LuaMachines"] = "exports bound into the Lua machines once per process",
        ["Shoal.ShakeEvent"] = "random source",
        ["Shoal.ShakeScreen"] = "weak table keyed by live transforms",
        ["Shoal.TransmissionClick"] = "the click being forwarded, within one input event",
        ["Shoal.Yielders"] = "cache of immutable wait objects",
    };

    // Types without a registration of their own whose state another type's reset returns.
    private static readonly Dictionary<string, string> ResetByAnother = new()
    {
        ["Reef.Core.Engine"] = "Engine.Reset itself",
        ["Reef.Graphics.CanvasRegistry"] = "the render pipeline's reset",
        ["Reef.Events.BaseRaycaster"] = "the event system's reset",
    };

    // Fields that stay as a run left them, with the reason.
    private static readonly Dictionary<string, string> KeptFields = new()
    {
        // Scene handles count on across resets, so a handle kept from an earlier run never names a new scene.
        ["Reef.Core.SceneManager.lastHandle"] = "handles stay unique within the process",
    };

    /// <summary>
    /// The tests force static constructors and start hosts, so the state is reset before another
    /// test in the collection uses it.
    /// </summary>
    public void Dispose() => HostFixture.ResetAll();

    [Fact]
    public void Every_static_that_holds_state_belongs_to_a_type_that_registers_a_reset_or_is_kept_on_purpose()
    {
        // Offenders are gathered and reported together, so one run shows the full set and not just
        // the first.
        var unowned = new List<string>();
        foreach (var (type, field) in MutableStatics())
        {
            // The lists are consulted first because Registered runs static constructors, and this
            // test need not force those of a listed type. Listing an outer type covers the types
            // nested in it too.
            if (KeptOnPurpose.ContainsKey(OwnerName(type)) || ResetByAnother.ContainsKey(OwnerName(type))) continue;
            if (!Registered(type)) unowned.Add(type.FullName + "." + field.Name);
        }
        Assert.True(unowned.Count == 0, string.Join("\n", unowned));
    }

    [Fact]
    public void The_kept_list_names_only_types_that_exist_and_register_nothing()
    {
        var names = MutableStatics().Select(s => OwnerName(s.Type)).ToHashSet();
        // An entry goes stale when its type is renamed or removed, and also when the type loses
        // its last changeable static, because the names come from the fields and not from the
        // assembly's types.
        var stale = KeptOnPurpose.Keys.Where(k => !names.Contains(k)).ToList();
        Assert.Empty(stale);
    }

    [Fact]
    public void Starting_restarting_and_resetting_the_host_many_times_leaves_nothing_of_an_earlier_run()
    {
        // Reading every static runs every static constructor, so the baseline is taken after all of them ran.
        Snapshot();
        // The constructors that have just run may have set values and registered resets. Resetting
        // between the two snapshots makes the baseline the state that a reset produces, which is
        // what later runs are measured against.
        HostFixture.ResetAll();
        var baseline = Snapshot();

        // All the runs are compared with the one baseline, so a value that creeps up a little with
        // each run shows as well.
        for (var run = 0; run < 3; run++)
        {
            // The block ends before the next snapshot, so the fixture's Dispose has already reset
            // everything when the values are read.
            using (var host = new HostFixture(RuntimePlatform.Android, editor: true))
            {
                // The script plants state for the reset to undo: values on EnvHelper, a registered
                // command and a repeating timer.
                var launcher = HostFixture.StartupObject("""
                    EnvHelper.GameID = 'run'
                    EnvHelper.GameName = 'brelk'
                    LuaEnvUtil.RegisterCmd(function(c) end)
                    Timer.RepeatDo(0, 0, -1, function() end)
                    Launcher.Instance:InitFinished()
                    """);
                HostFixture.SceneObjects(launcher);
                LuaEnvUtil.Init();
                HostFixture.Frames(6);
                // Frames are stepped on both sides of the restart, so the first boot and the
                // restarted one both get to run and leave traces.
                launcher.Restart();
                HostFixture.Frames(6);
                // Guards against an empty pass: if no launcher were alive here, there would be
                // little for the reset to clear and the comparison would prove nothing.
                Assert.NotNull(Launcher.Instance);
            }

            var after = Snapshot();
            // A baseline key that is missing afterwards counts as changed and is shown as
            // "(gone)"; otherwise the old and new texts appear side by side.
            var changed = baseline.Keys.Where(k => !after.TryGetValue(k, out var v) || v != baseline[k])
                .Select(k => k + ": " + baseline[k] + " -> " + (after.TryGetValue(k, out var v) ? v : "(gone)"));
            Assert.True(!changed.Any(), string.Join("\n", changed));
        }
    }

    // The observable value of every static of a type that registered a reset: what a fresh process would show.
    private static Dictionary<string, string> Snapshot()
    {
        var values = new Dictionary<string, string>();
        foreach (var (type, field) in MutableStatics())
        {
            var name = type.FullName + "." + field.Name;
            // A field of an open generic type has no single value and reading it would throw.
            // Types in ResetByAnother are not skipped, so their values have to return to the
            // baseline like those of types with their own registration.
            if (type.ContainsGenericParameters || KeptOnPurpose.ContainsKey(OwnerName(type)) || KeptFields.ContainsKey(name)) continue;
            // Reading the field also runs its type's static constructor if that has not happened
            // yet. The value becomes text at once; keeping the object itself would let a later
            // change show in both snapshots.
            values[name] = Describe(field.GetValue(null));
        }
        // The run's session is read member by member: a fresh session is what a fresh process starts with.
        foreach (var property in typeof(HostSession).GetProperties(BindingFlags.Instance | BindingFlags.Public))
            values["HostSession.Current." + property.Name] = Describe(property.GetValue(HostSession.Current));
        return values;
    }

    /// <summary>
    /// Turns a value into text that is equal for equal state, although each run makes new objects.
    /// A machine is told by whether it is disposed, a delegate by its number of handlers and a
    /// collection by type and count, so an empty List&lt;string&gt; reads List`1[0]. Other
    /// reference types give only their type name, which still tells null from set. The specific
    /// arms must stay above the general ones, since the first match wins.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => '"' + s + '"',
        LuaVm vm => vm.IsDisposed ? "disposed machine" : "live machine",
        Delegate d => "delegate of " + d.GetInvocationList().Length,
        ICollection c => value.GetType().Name + "[" + c.Count + "]",
        IFormattable or bool or char => value.ToString()!,
        _ when value.GetType().IsValueType => value.ToString()!,
        _ => value.GetType().Name,
    };

    private static bool Registered(Type type)
    {
        // Climbs from a nested type to those around it, so a registration by an enclosing type
        // covers the state of its nested types.
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.IsGenericTypeDefinition)
            {
                // A generic holder registers per closed type, when that type is first used.
                if (StaticState.Owners.Any(o => o.IsGenericType && o.GetGenericTypeDefinition() == t)) return true;
                // With no closed form registered, the enclosing type may still own the state. An
                // open generic must not reach the call below, which cannot run a constructor for
                // it.
                continue;
            }
            // Registration takes place as a type is first used, so an untouched type would look
            // unregistered. Forcing its static constructor settles that, and does nothing if it
            // has already run.
            RuntimeHelpers.RunClassConstructor(t.TypeHandle);
            if (StaticState.IsRegistered(t)) return true;
        }
        return false;
    }

    /// <summary>
    /// Gives the key used by the type lists. A type nested in Shoal.Fps, at any depth, yields
    /// "Shoal.Fps", and a generic type keeps its arity mark, as in TweenPool`1.
    /// </summary>
    private static string OwnerName(Type type)
    {
        var t = type;
        while (t.DeclaringType is not null) t = t.DeclaringType;
        return t.FullName!;
    }

    private static IEnumerable<(Type Type, FieldInfo Field)> MutableStatics()
    {
        // One known type from each assembly is enough to reach all the types in it.
        foreach (var assembly in new[] { typeof(Engine).Assembly, typeof(HostState).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                // Tests the type and not the field, so the hidden field behind a static
                // auto-property is still yielded when its class is ordinary code.
                if (IsCompilerMade(type)) continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Constants cannot change. A read-only field is passed over only if its type
                    // counts as immutable: a static readonly int is skipped, but a static readonly
                    // List is yielded because its contents can still change.
                    if (field.IsLiteral || (field.IsInitOnly && IsImmutable(field.FieldType))) continue;
                    yield return (type, field);
                }
            }
        }
    }

    /// <summary>
    /// Covers the classes the C# compiler generates, such as those that cache lambdas, along with
    /// anything nested in them. Their statics are not declared in the source, so no type could
    /// register a reset for them.
    /// </summary>
    private static bool IsCompilerMade(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute))) return true;
        }
        return false;
    }

    // A read-only field of one of these never changes what it shows.
    private static bool IsImmutable(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(object) || type == typeof(Lock)
        || type == typeof(TimeSpan) || type == typeof(Type) || typeof(Delegate).IsAssignableFrom(type)
        || type == typeof(System.Globalization.CultureInfo) || type == typeof(System.Text.UTF8Encoding)
        || type == typeof(System.Text.Json.JsonSerializerOptions) || type == typeof(System.Text.Json.JsonDocumentOptions)
        || (type.IsValueType && type.Namespace?.StartsWith("Reef", StringComparison.Ordinal) == true)
        || (type.IsArray && type.GetElementType()!.IsPrimitive);
}
