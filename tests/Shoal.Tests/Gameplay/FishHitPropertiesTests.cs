/*
 * Checks how FishHitProperties lays a rim flash over a fish's renderers and takes it off again. On
 * creation in play mode the component records the active renderers at and below its object
 * together with their property blocks. Translate then writes the rim values into the blocks,
 * Recover puts the recorded blocks back, and Read goes the other way, from materials to the
 * component. Tests must therefore build the renderers and starting blocks before they add the
 * component; what is added later isn't flashed.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Lua;
using Reef.Mathematics;

namespace Shoal.Tests.Gameplay;

// The hit flash over real renderers, materials and property blocks.
[Collection(EngineCollection.Name)]
public sealed class FishHitPropertiesTests : IDisposable
{
    /// <summary>
    /// The seven properties a flash can set. The helpers and checks tell colours from floats by the
    /// ending Color, so a new name has to follow that pattern.
    /// </summary>
    private static readonly string[] RimNames =
        ["_RimBlend", "_RimColor", "_RimInnerColor", "_RimWidth", "_RimInnerPower", "_RimAlphaPower", "_RimAllPower"];

    public FishHitPropertiesTests() => HostState.Reset();

    public void Dispose()
    {
        // One test switches play mode off; setting it back here keeps the later tests in play mode
        // even if that one stops halfway.
        Application.isPlaying = true;
        HostState.Reset();
    }

    // A material whose shader declares the given properties (with defaults that differ from the flash values).
    private static Material MaterialWith(params string[] properties)
    {
        var shader = new Shader("Test/Rim", [new ShaderPass("Main", "void main(){}", "void main(){}", RenderState.Transparent)]);
        foreach (var p in properties)
        {
            // The ending picks the type: _RimInnerColor gets the grey colour and _RimWidth gets 7.
            // No flash value equals these, so a value that wasn't written can be told from one
            // that was.
            if (p.EndsWith("Color", StringComparison.Ordinal)) shader.SetDefaultColor(p, new Color(0.5f, 0.5f, 0.5f, 0.5f));
            else shader.SetDefaultFloat(p, 7f);
        }
        // Present in every material and no part of the flash, so tests can see whether unrelated
        // values survive.
        shader.SetDefaultFloat("_Other", 3f);
        return new Material(shader);
    }

    /// <summary>
    /// Puts the renderer on a child object, since the component on the parent has to find it there.
    /// A null material is allowed and makes a renderer that the flash must skip.
    /// </summary>
    private static SpriteRenderer RendererOn(GameObject parent, string name, Material? material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    private static FishHitProperties Flasher(GameObject fish)
    {
        // The renderers are recorded during this call, before the values below are set. That works
        // because the values are read only when Translate runs.
        var hit = fish.AddComponent<FishHitProperties>();
        hit.rimBlend = 1f;
        hit.rimColor = new Color(1f, 0f, 0f, 1f);
        hit.rimInnerColor = new Color(0f, 1f, 0f, 1f);
        hit.rimWidth = 0.25f;
        hit.rimInnerPower = 2f;
        hit.rimAlphaPower = 3f;
        hit.rimAllPower = 4f;
        return hit;
    }

    /// <summary>
    /// Fills a new block on each call, so one taken before a change can be compared with one taken
    /// after it.
    /// </summary>
    private static MaterialPropertyBlock BlockOf(Renderer r)
    {
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        return block;
    }

    [Fact]
    public void A_new_component_has_tiny_powers_and_everything_else_zero()
    {
        var hit = new GameObject("fish").AddComponent<FishHitProperties>();

        // Only these two powers start above zero; the other values, alpha included, start at zero.
        Assert.Equal((0.0001f, 0.0001f), (hit.rimInnerPower, hit.rimAlphaPower));
        Assert.Equal((0f, 0f, 0f), (hit.rimWidth, hit.rimAllPower, hit.rimBlend));
        Assert.Equal((new Color(0f, 0f, 0f, 0f), new Color(0f, 0f, 0f, 0f)), (hit.rimColor, hit.rimInnerColor));
        Assert.False(hit.Preview);
        Assert.Null(hit.renderers);
    }

    /// <summary>
    /// Runs from no rim property to all seven, with a lone colour and a pair of floats between, so
    /// each property is seen both declared and missing.
    /// </summary>
    public static TheoryData<string[]> DeclaredSets => new()
    {
        { Array.Empty<string>() },
        { new[] { "_RimColor" } },
        { new[] { "_RimWidth", "_RimAllPower" } },
        { RimNames },
    };

    [Theory]
    [MemberData(nameof(DeclaredSets))]
    public void Translate_sets_exactly_the_properties_the_material_has_and_keeps_other_block_values(string[] declared)
    {
        var fish = new GameObject("fish");
        var material = MaterialWith(declared);
        var body = RendererOn(fish, "body", material);
        var hit = Flasher(fish);
        var since = new MaterialPropertyBlock();
        since.SetFloat("_Other", 9f);
        // Set after the component was created, so the 9 survives only if Translate adds to the
        // renderer's current block and not to the recorded one.
        body.SetPropertyBlock(since);
        // Made after hit, which therefore doesn't know it. Only hitPlain, on the renderer's own
        // object, can give it a block.
        var plain = RendererOn(fish, "plain", material);
        var hitPlain = Flasher(plain.gameObject);

        hit.Translate();
        hitPlain.Translate();

        var block = BlockOf(body);
        Assert.Equal(9f, block.GetFloat("_Other"));
        // Floats are held in x with zeros behind them, so colours and floats go through the same
        // comparison below.
        var expected = new Dictionary<string, Vector4>
        {
            ["_RimBlend"] = new(1f, 0f, 0f, 0f),
            ["_RimColor"] = new(1f, 0f, 0f, 1f),
            ["_RimInnerColor"] = new(0f, 1f, 0f, 1f),
            ["_RimWidth"] = new(0.25f, 0f, 0f, 0f),
            ["_RimInnerPower"] = new(2f, 0f, 0f, 0f),
            ["_RimAlphaPower"] = new(3f, 0f, 0f, 0f),
            ["_RimAllPower"] = new(4f, 0f, 0f, 0f),
        };
        foreach (var name in RimNames)
        {
            var id = Shader.PropertyToID(name);
            Assert.Equal(declared.Contains(name), block.HasProperty(id));
            if (!declared.Contains(name)) continue;
            var got = name.EndsWith("Color", StringComparison.Ordinal) ? block.GetVector(id) : new Vector4(block.GetFloat(id), 0f, 0f, 0f);
            Assert.Equal(expected[name], got);
        }
        // Without any rim property no block is applied at all: the renderer stays without one.
        Assert.Equal(declared.Length > 0, plain.HasPropertyBlock());
        // The material itself never changes.
        foreach (var name in declared.Where(n => !n.EndsWith("Color", StringComparison.Ordinal)))
            Assert.Equal(7f, material.GetFloat(name));
        // The material keeps its 3 while the block says 9: the block overrides the value for one
        // renderer and leaves the shared material alone.
        Assert.Equal(3f, material.GetFloat("_Other"));
    }

    [Fact]
    public void Recover_gives_back_the_blocks_of_creation_and_undoes_later_changes_too()
    {
        var fish = new GameObject("fish");
        var material = MaterialWith(RimNames);
        var body = RendererOn(fish, "body", material);
        var fin = RendererOn(fish, "fin", material);
        var start = new MaterialPropertyBlock();
        start.SetColor("_Tint", new Color(0.1f, 0.2f, 0.3f, 1f));
        fin.SetPropertyBlock(start);
        var hit = Flasher(fish);
        // The two starting states differ: body has no block at all, and fin has one that holds
        // only _Tint.
        var atCreation = new[] { BlockOf(body), BlockOf(fin) };

        hit.Translate();
        Assert.True(body.HasPropertyBlock());
        var later = BlockOf(fin);
        // Added after the flash, so Recover has to replace the whole block and not just remove the
        // rim values.
        later.SetFloat("_Later", 5f);
        fin.SetPropertyBlock(later);
        hit.Recover();

        Assert.True(atCreation[0].ContentEquals(BlockOf(body)));
        Assert.True(atCreation[1].ContentEquals(BlockOf(fin)));
        // An empty block would pass the content check above, so this makes sure that body is back
        // to having none.
        Assert.False(body.HasPropertyBlock());
        Assert.False(BlockOf(fin).HasProperty("_Later"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), BlockOf(fin).GetColor("_Tint"));
    }

    [Fact]
    public void Only_renderers_active_at_creation_are_flashed_and_those_without_material_are_skipped()
    {
        var fish = new GameObject("fish");
        var material = MaterialWith("_RimColor");
        var body = RendererOn(fish, "body", material);
        var bare = RendererOn(fish, "bare", null);
        var hidden = RendererOn(fish, "hidden", material);
        // Inactive only while the component is created. Being switched on again before Translate
        // must not bring it into the flash.
        hidden.gameObject.SetActive(false);
        var hit = Flasher(fish);
        hidden.gameObject.SetActive(true);
        var late = RendererOn(fish, "late", material);

        hit.Translate();

        // The renderer without a material is still recorded, in its place after body; it is
        // skipped only when the flash is applied.
        Assert.Equal(new[] { body, bare }, hit.renderers!.Cast<SpriteRenderer>());
        Assert.True(body.HasPropertyBlock());
        Assert.False(bare.HasPropertyBlock());
        Assert.False(hidden.HasPropertyBlock());
        Assert.False(late.HasPropertyBlock());
    }

    [Fact]
    public void A_component_created_outside_play_records_nothing_and_its_calls_do_nothing()
    {
        var fish = new GameObject("fish");
        var body = RendererOn(fish, "body", MaterialWith(RimNames));
        // Play mode is off only while the component is created, so the calls below run in play
        // mode and do nothing because no renderers were recorded.
        Application.isPlaying = false;
        var hit = Flasher(fish);
        Application.isPlaying = true;

        hit.Translate();
        hit.Recover();

        Assert.Null(hit.renderers);
        Assert.False(body.HasPropertyBlock());
    }

    [Fact]
    public void Preview_on_changes_nothing_and_preview_off_takes_the_flash_off()
    {
        var fish = new GameObject("fish");
        var body = RendererOn(fish, "body", MaterialWith(RimNames));
        var hit = Flasher(fish);
        hit.Translate();
        // Kept to show that switching the preview on leaves the block as it is, value for value.
        var flashed = BlockOf(body);

        hit.Preview = true;
        Assert.True(hit.Preview);
        Assert.True(flashed.ContentEquals(BlockOf(body)));

        hit.Preview = false;
        Assert.False(hit.Preview);
        // Switching off has the same effect as Recover: body started without a block and has none
        // again.
        Assert.False(body.HasPropertyBlock());
    }

    [Fact]
    public void A_renderer_destroyed_after_creation_is_passed_over()
    {
        var fish = new GameObject("fish");
        var material = MaterialWith(RimNames);
        var gone = RendererOn(fish, "gone", material);
        var body = RendererOn(fish, "body", material);
        var hit = Flasher(fish);
        // The destroyed renderer comes before body in the recorded list, so both calls have to get
        // past it to reach body.
        Reef.Core.Object.DestroyImmediate(gone.gameObject);

        hit.Translate();
        Assert.True(body.HasPropertyBlock());
        hit.Recover();
        Assert.False(body.HasPropertyBlock());
    }

    [Fact]
    public void Read_copies_the_values_of_the_materials_that_have_them_later_renderers_winning()
    {
        var fish = new GameObject("fish");
        var first = MaterialWith(RimNames);
        first.SetFloat("_RimWidth", 0.5f);
        first.SetColor("_RimColor", new Color(0.2f, 0.4f, 0.6f, 0.8f));
        var second = MaterialWith("_RimWidth");
        second.SetFloat("_RimWidth", 0.75f);
        RendererOn(fish, "a", first);
        RendererOn(fish, "b", null);
        // The variable b holds the renderer named c, the last of the three; the one named b is the
        // renderer without a material.
        var b = RendererOn(fish, "c", second);
        // Added without the Flasher helper, so the values checked below can't be its presets and
        // must come from Read.
        var hit = fish.AddComponent<FishHitProperties>();

        FishHitProperties.Read(hit);

        // Both materials have a width and the later one wins, 0.75 over 0.5. The second lacks the
        // other six, so those stay as the first gave them, such as the shader default of 7 for
        // rimAllPower.
        Assert.Equal(0.75f, hit.rimWidth);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), hit.rimColor);
        Assert.Equal(7f, hit.rimAllPower);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), hit.rimInnerColor);
        // While playing the renderer's own material is read, so the shared one is never the one touched.
        Assert.NotSame(second, b.sharedMaterial);
        Assert.Equal(0.75f, second.GetFloat("_RimWidth"));
    }

    [Fact]
    public void Lua_flashes_and_recovers_a_fish_and_turns_preview_off()
    {
        LuaExports.Add(typeof(FishHitProperties));
        using var vm = LuaMachines.Create();
        var fish = new GameObject("fish");
        var body = RendererOn(fish, "body", MaterialWith("_RimColor"));
        var hit = Flasher(fish);
        vm.Global.Set("hit", hit);

        vm.DoString("hit:Translate()");
        Assert.Equal(new Color(1f, 0f, 0f, 1f), BlockOf(body).GetColor("_RimColor"));
        vm.DoString("hit:Recover()");
        Assert.False(body.HasPropertyBlock());

        // Recover has just cleared the block, so the flash is applied again to give the preview
        // something to take off.
        vm.DoString("hit:Translate(); hit.Preview = true");
        Assert.True(body.HasPropertyBlock());
        // The old value is read before the change, so the script returns true and then false, and
        // the flash goes as it does from C#.
        var result = vm.DoString("local before = hit.Preview; hit.Preview = false; return before, hit.Preview");
        Assert.Equal(new object?[] { true, false }, result);
        Assert.False(body.HasPropertyBlock());
    }
}
