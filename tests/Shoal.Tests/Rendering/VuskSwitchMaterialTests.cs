/*
 * Tests a component that swaps a renderer's materials for another set and puts the first ones
 * back. Its start step, run by the first frame after it is added, records the renderer's current
 * materials in normalMaterials; Switch applies switchMaterials and ResetNormal applies the record.
 * That order matters, so tests run one frame before switching, except where they check an early or
 * missing start. Calls are made both from Lua, through globals set on the shared world, and
 * directly from C#.
 */
using Reef.Core;
using Reef.Graphics;

namespace Shoal.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class VuskSwitchMaterialTests : IDisposable
{
    private readonly MeshWorld world = new();
    /// <summary>
    /// Body and eye are what the renderer wears at first; frozen and burning are the replacements.
    /// Separate instances let the tests tell them apart by reference.
    /// </summary>
    private readonly Material body = MeshWorld.MakeMaterial("body");
    private readonly Material eye = MeshWorld.MakeMaterial("eye");
    private readonly Material frozen = MeshWorld.MakeMaterial("frozen");
    private readonly Material burning = MeshWorld.MakeMaterial("burning");

    public VuskSwitchMaterialTests()
    {
        world.Vm.Global.Set("frozen", frozen);
        world.Vm.Global.Set("burning", burning);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Leaves the globals go and sw behind for later scripts. The frame at the end is needed:
    /// without it the component has not yet recorded body and eye.
    /// </summary>
    private MeshRenderer StartedFish()
    {
        var go = new GameObject("fish");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = [body, eye];
        world.Vm.Global.Set("go", go);
        world.Lua("sw = go:AddComponent(typeof(VuskSwitchMaterial))");
        MeshWorld.Frames(1);
        return renderer;
    }

    [Fact]
    public void The_flags_have_their_defaults_and_are_writable_from_Lua_without_effect()
    {
        var renderer = StartedFish();
        var before = renderer.sharedMaterials;

        // The flags are read before they are written, so one script returns both the defaults and
        // the new values.
        var result = world.Lua("""
            local a, b = sw.isSwitch, sw.isNormal
            sw.isSwitch = true
            sw.isNormal = false
            return a, b, sw.isSwitch, sw.isNormal
            """);
        // A frame passes after the change, so a flag acted on in an update would show as changed
        // materials.
        MeshWorld.Frames(1);

        Assert.Equal(new object?[] { false, true, true, false }, result);
        Assert.Equal(before, renderer.sharedMaterials);
    }

    [Fact]
    public void Start_keeps_the_renderer_materials_and_Switch_then_ResetNormal_restores_them()
    {
        var renderer = StartedFish();
        var atStart = renderer.sharedMaterials;

        var result = world.Lua("""
            sw.switchMaterials = { frozen, burning }
            sw:Switch()
            return sw.normalMaterials.Length, sw.normalMaterials[0].name, sw.normalMaterials[1].name
            """);

        // The machine may return the length as int or long, so ints are widened before comparing.
        Assert.Equal(new object?[] { 2L, "body", "eye" }, result.Select(v => v is int i ? (long)i : v).ToArray());
        Assert.Equal(new[] { frozen, burning }, renderer.sharedMaterials);
        // The single-material property shows the first entry of the new set.
        Assert.Same(frozen, renderer.sharedMaterial);

        world.Lua("sw:ResetNormal()");

        Assert.Equal(atStart, renderer.sharedMaterials);
    }

    [Theory]
    [InlineData("sw.switchMaterials = {}")]
    [InlineData("sw.switchMaterials = nil")]
    public void Switch_without_a_material_leaves_the_renderer_as_it_was(string setUp)
    {
        var renderer = StartedFish();
        var before = renderer.sharedMaterials;

        world.Lua(setUp + "; sw:Switch()");

        Assert.Equal(before, renderer.sharedMaterials);
    }

    [Fact]
    public void ResetNormal_before_the_start_has_nothing_to_give_back()
    {
        var go = new GameObject("fish");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = [body];
        var sw = go.AddComponent<VuskSwitchMaterial>();
        sw.switchMaterials = [frozen];

        // No frame has run, so nothing was recorded. Switch still works, but ResetNormal finds an
        // empty record and leaves frozen in place rather than clearing the renderer.
        sw.Switch();
        sw.ResetNormal();

        Assert.Equal(new[] { frozen }, renderer.sharedMaterials);
    }

    [Fact]
    public void Without_a_renderer_both_calls_do_nothing_and_log_nothing()
    {
        var go = new GameObject("ghost");
        world.Vm.Global.Set("go", go);
        using var cap = new LogCapture();

        world.Lua("""
            local sw = go:AddComponent(typeof(VuskSwitchMaterial))
            sw.switchMaterials = { frozen }
            sw:Switch()
            sw:ResetNormal()
            """);
        // The frame comes after the calls, so the start step also runs without a renderer and must
        // leave an empty array, not null.
        MeshWorld.Frames(1);

        Assert.Empty(go.GetComponent<VuskSwitchMaterial>()!.normalMaterials);
        Assert.DoesNotContain(cap.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_single_material_renderer_switches_to_the_first_material_of_the_set()
    {
        var go = new GameObject("sprite");
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sharedMaterial = body;
        var sw = go.AddComponent<VuskSwitchMaterial>();
        MeshWorld.Frames(1);
        var atStart = renderer.sharedMaterial;

        // Only one slot is in use, so burning is applied and frozen is ignored.
        sw.switchMaterials = [burning, frozen];
        sw.Switch();
        Assert.Same(burning, renderer.sharedMaterial);

        sw.ResetNormal();
        Assert.Same(atStart, renderer.sharedMaterial);
        // The record made at the start has one entry, matching the renderer's single material.
        Assert.Single(sw.normalMaterials);
    }
}
