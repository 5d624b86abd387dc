/*
 * Checks that Engine.Reset empties the static registries of cameras, animators and particle
 * systems, which fill as soon as such components are added to objects.
 */
using Reef.Animation;
using Reef.Core;
using Reef.Graphics;
using Reef.Particles;

namespace Reef.Tests.Core;

public sealed class EngineResetTests : EngineTest
{
    [Fact]
    public void A_reset_forgets_the_cameras_animators_and_particle_systems_of_the_dropped_scenes()
    {
        new GameObject("camera").AddComponent<Camera>();
        new GameObject("animated").AddComponent<Animator>();
        new GameObject("sparks").AddComponent<ParticleSystem>();
        // The counts reach one with no frame stepped, so the zeros after the reset cannot pass on
        // registries that were empty anyway.
        Assert.Equal(1, Camera.allCamerasCount);
        Assert.Equal(1, Animators.Count);
        Assert.Equal(1, ParticleSystems.Count);

        Engine.Reset();

        Assert.Equal(0, Camera.allCamerasCount);
        Assert.Null(Camera.main);
        Assert.Equal(0, Animators.Count);
        Assert.Equal(0, ParticleSystems.Count);
    }
}
