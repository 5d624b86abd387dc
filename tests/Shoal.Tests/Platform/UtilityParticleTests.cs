/*
 * Checks the Utility functions that hand a particle system's live particles to Lua as an array and
 * write such an array back. System publishes a system with a known particle count as the Lua
 * global ps. No frames are stepped, so that count stays exact.
 */
using Reef.Core;
using Reef.Mathematics;
using Reef.Particles;

namespace Shoal.Tests.Platform;

[Collection(EngineCollection.Name)]
public sealed class UtilityParticleTests : IDisposable
{
    private readonly UtilityWorld world = new(withHost: false);

    public void Dispose() => world.Dispose();

    private ParticleSystem System(int alive)
    {
        // Stop ends the system's own emission, so only the explicit Emit adds particles.
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.Stop();
        ps.startLifetime = 10f;
        ps.Emit(alive);
        world.Vm.Global["ps"] = ps;
        return ps;
    }

    [Fact]
    public void GetParticles_answers_nil_for_a_missing_system_and_for_one_without_particles()
    {
        System(0);
        Assert.Equal([null, null], world.Lua("return Utility.GetParticles(nil), Utility.GetParticles(ps)"));
    }

    [Fact]
    public void Particles_come_out_sized_to_the_live_count_and_go_back_in_whole()
    {
        var ps = System(3);

        // The changed particle is stored back into the array before SetParticles. Lua uses the
        // array's zero-based index here, so arr[1] is back[1] below.
        world.Lua("""
            local arr = Utility.GetParticles(ps)
            count = arr.Length
            local p = arr[1]
            p.position = Vector3(7, 8, 9)
            p.remainingLifetime = 4
            arr[1] = p
            Utility.SetParticles(ps, arr)
            """);

        Assert.Equal(3L, world.Vm.Global.Get<long>("count"));
        // Larger than needed, so the returned 3 is the live count and not the buffer's length.
        var back = new Particle[8];
        Assert.Equal(3, ps.GetParticles(back));
        Assert.Equal(new Vector3(7f, 8f, 9f), back[1].position);
        Assert.Equal(4f, back[1].remainingLifetime);
    }

    [Fact]
    public void SetParticles_with_nil_or_an_empty_array_changes_nothing()
    {
        var ps = System(2);

        world.Lua("""
            Utility.SetParticles(ps, nil)
            Utility.SetParticles(ps, Utility.CreateArray(typeof(Particle), 0))
            Utility.SetParticles(nil, Utility.GetParticles(ps))
            """);

        // An empty array does not clear the system.
        Assert.Equal(2, ps.particleCount);
    }
}
