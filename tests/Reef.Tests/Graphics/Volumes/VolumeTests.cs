/*
 * Volume parameters, their blending into a stack and the ownership of profiles are tested with a
 * small Sample component. MakeVolume fills a profile and attaches it; VolumeManager.Update then
 * combines the volumes for a viewer position into the stack's own Sample. The manager is a shared
 * instance, so the tests that make volumes reset it before and after.
 */
using Reef.Graphics;
using Reef.Mathematics;

namespace Reef.Tests.Graphics;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because VolumeManager's
/// state is static.
/// </summary>
[Collection(GpuCollection.Name)]
public sealed class VolumeTests
{
    [Fact]
    public void ParametersClampWhenSetAndStartWithTheirOverrideAsGiven()
    {
        // The constructor clamps as the setter does: 3 becomes 1, the upper limit.
        var p = new ClampedFloatParameter(3f, 0f, 1f);
        Assert.Equal(1f, p.value);
        Assert.False(p.overrideState);
        p.value = -2f;
        Assert.Equal(0f, p.value);
        var i = new ClampedIntParameter(12, 1, 10, true);
        Assert.Equal(10, i.value);
        Assert.True(i.overrideState);
        var c = new Sample();
        // The list must follow the order in which Sample declares its fields; the last case
        // catches the vector parameter.
        Assert.Equal(["amount", "steps", "on", "origin"], c.parameters.Select(x => x switch
        {
            ClampedFloatParameter => "amount",
            ClampedIntParameter => "steps",
            BoolParameter => "on",
            _ => "origin",
        }));
    }

    [Fact]
    public void TheStackBlendsOverriddenValuesByPriorityWeightAndDistance()
    {
        VolumeManager.Reset();
        using var scope = new SceneScope();
        var low = MakeVolume(scope, "low", 0f, 1f, s => s.amount.Override(0.8f));
        var high = MakeVolume(scope, "high", 5f, 0.5f, s => s.amount.Override(0.2f));
        // Not overridden in the high volume: steps keeps the low one's value.
        low.sharedProfile!.TryGet<Sample>(out var lowSample);
        lowSample.steps.Override(7);
        var local = MakeVolume(scope, "local", 10f, 1f, s => s.on.Override(true));
        // The volume now acts only near its position, unlike the two others, which reach the
        // viewer anywhere.
        local.isGlobal = false;
        local.blendDistance = 2f;
        local.transform.position = new Vector3(10f, 0f, 0f);
        var viewer = scope.Make("viewer").transform;

        var stack = VolumeManager.instance.CreateStack();
        VolumeManager.instance.Update(stack, viewer);
        var blended = stack.GetComponent<Sample>();

        // 0.5 by default, 0.8 from the low volume, then halfway to 0.2 from the high one.
        Assert.Equal(0.5f, blended.amount.value, 4);
        Assert.True(blended.amount.overrideState);
        Assert.Equal(7, blended.steps.value);
        Assert.False(blended.on.value);
        Assert.False(blended.origin.overrideState);

        // At x 7.5 the viewer is 2.5 units from the volume's position, beyond the blend distance
        // of 2. At 8.5 it is 1.5 away and inside the range. A bool has no halfway value, so it
        // takes the override even though the viewer is still within the blend zone.
        viewer.position = new Vector3(8.5f - 1f, 0f, 0f);
        VolumeManager.instance.Update(stack, viewer);
        Assert.False(blended.on.value);
        viewer.position = new Vector3(8.5f, 0f, 0f);
        VolumeManager.instance.Update(stack, viewer);
        Assert.True(blended.on.value);

        // Weight 0 removes the high volume's share, leaving the low one's 0.8.
        high.weight = 0f;
        local.enabled = false;
        VolumeManager.instance.Update(stack, viewer);
        Assert.Equal(0.8f, blended.amount.value, 4);
        Assert.False(blended.on.value);
        // An update starts again from the defaults, so both the value and the override flag of a
        // volume that dropped out are cleared.
        Assert.False(blended.on.overrideState);
        VolumeManager.Reset();
    }

    [Fact]
    public void AVolumeOwnsACopyOfItsSharedProfileOnceAsked()
    {
        VolumeManager.Reset();
        using var scope = new SceneScope();
        var volume = MakeVolume(scope, "v", 0f, 1f, s => s.amount.Override(0.9f));
        var shared = volume.sharedProfile!;
        // The first read of profile makes the copy; sharedProfile was read before it to keep hold
        // of the source.
        var own = volume.profile!;
        Assert.NotSame(shared, own);
        own.TryGet<Sample>(out var mine);
        mine.amount.value = 0.1f;
        shared.TryGet<Sample>(out var theirs);
        Assert.Equal(0.9f, theirs.amount.value);
        // Only the value was assigned, so the flag must have been copied from the shared profile.
        Assert.True(mine.amount.overrideState);
        VolumeManager.Reset();
    }

    private static Volume MakeVolume(SceneScope scope, string name, float priority, float weight, Action<Sample> set)
    {
        var volume = scope.Make(name).AddComponent<Volume>();
        var profile = new VolumeProfile();
        set(profile.Add<Sample>());
        volume.sharedProfile = profile;
        volume.priority = priority;
        volume.weight = weight;
        return volume;
    }

    /// <summary>
    /// The initial values are what the stack reports when no volume overrides a parameter. Changing
    /// them, or the field order, changes results expected above.
    /// </summary>
    public sealed class Sample : VolumeComponent
    {
        public ClampedFloatParameter amount = new(0.5f, 0f, 1f);
        public ClampedIntParameter steps = new(3, 1, 10);
        public BoolParameter on = new(false);
        public NoInterpVector2Parameter origin = new(new Vector2(0.5f, 0.5f));
    }
}
