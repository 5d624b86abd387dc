/*
 * Checks how many particles a system holds, where they are and when it stops, by stepping
 * simulated time by hand. Each test builds a system on a scene object through Make, drives it with
 * Frames, which calls the static ParticleSystems.Tick, then reads counts, flags or copied
 * particles. The systems share static state, so it is reset before and after each test. Make
 * leaves the rate at 0, so particles come from what the test itself asks for: a rate, bursts, Emit
 * or SetParticles.
 */
using Reef.Animation;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Reef.Particles;
using Reef.Tests.Graphics;

namespace Reef.Tests.Particles;

// Every system brings a renderer, so these run with the other tests of the graphics registries; frames are the
// particle stage's own steps of 1/32 s.
[Collection(GpuCollection.Name)]
public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// A power of two, so sums of steps are exact in float: 16 steps make 0.5 s with no rounding,
    /// and births and deaths fall on known frames.
    /// </summary>
    private const float Step = 1f / 32f;
    private readonly SceneScope scope = new();

    public ParticleSystemTests() => ParticleSystems.Reset();

    public void Dispose()
    {
        scope.Dispose();
        ParticleSystems.Reset();
    }

    private static void Frames(int n, float dt)
    {
        for (var i = 0; i < n; i++) ParticleSystems.Tick(dt);
    }

    /// <summary>
    /// The system already plays when this returns, but no time passes until the first Tick.
    /// </summary>
    private ParticleSystem Make(float rate = 0f, float lifetime = 1f, bool loop = true, float duration = 1f)
    {
        var go = scope.Make("fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.emissionRate = rate;
        ps.startLifetime = lifetime;
        ps.loop = loop;
        ps.duration = duration;
        return ps;
    }

    [Fact]
    public void A_system_comes_with_its_renderer_and_plays_on_awake()
    {
        var ps = Make();
        Assert.NotNull(ps.GetComponent<ParticleSystemRenderer>());
        Assert.True(ps.isPlaying);
        Assert.True(ps.isEmitting);
    }

    /// <summary>
    /// A particle ages in the frame that emits it, so the one from frame 1 dies in frame 16 and
    /// leaves 15. From then on one is born and one dies per frame, so frame 40 shows 15 too.
    /// </summary>
    [Theory]
    // rate 32/s over 1/32 s frames: one particle a frame, each living 0.5 s (16 frames).
    [InlineData(8, 8)]
    [InlineData(16, 15)]
    [InlineData(40, 15)]
    public void The_rate_fills_the_system_until_lifetimes_run_out(int frames, int alive)
    {
        var ps = Make(rate: 32f, lifetime: 0.5f);
        Frames(frames, Step);
        Assert.Equal(alive, ps.particleCount);
    }

    [Fact]
    public void Bursts_emit_at_their_times_repeat_and_come_back_each_cycle()
    {
        // A 10 s lifetime outlasts the 33 frames run here, so the count is the plain sum of what
        // was emitted.
        var ps = Make(lifetime: 10f, duration: 1f);
        ps.SetBursts([new ParticleSystemBurst(0f, 5), new ParticleSystemBurst(0.5f, 3, 2, 0.25f)]);

        Frames(1, Step);
        Assert.Equal(5, ps.particleCount);
        Frames(15, Step); // up to 0.5 s: not yet
        Assert.Equal(5, ps.particleCount);
        // A burst fires in the frame that starts at its time: frame 17 runs from 0.5 s. The second
        // burst's repeat, 0.25 s later, falls in frame 25.
        Frames(1, Step);
        Assert.Equal(8, ps.particleCount);
        Frames(8, Step); // 0.75 s
        Assert.Equal(11, ps.particleCount);
        Frames(8, Step); // the cycle starts over at 1 s: the burst at 0 again
        Assert.Equal(16, ps.particleCount);
    }

    [Fact]
    public void A_one_shot_system_ends_after_its_particles_die_and_tells_its_object()
    {
        // The particles last 8 frames and the cycle 16, so the end of each can be seen apart.
        var ps = Make(lifetime: 0.25f, loop: false, duration: 0.5f);
        ps.SetBursts([new ParticleSystemBurst(0f, 4)]);
        var ear = ps.gameObject.AddComponent<StopEar>();

        Frames(8, Step);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying); // the cycle still runs to 0.5 s
        Frames(9, Step);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
        Assert.Equal(1, ear.Stopped);
        Frames(10, Step);
        Assert.Equal(1, ear.Stopped);
    }

    [Fact]
    public void A_system_stopped_with_no_particle_left_tells_its_object_then_takes_its_stop_action()
    {
        var ps = Make();
        ps.stopAction = ParticleSystemStopAction.Disable;
        var ear = ps.gameObject.AddComponent<StopEar>();

        // No frame has run, so there is no particle to wait for: the message and the stop action
        // must both have happened when Stop returns, without a Tick.
        ps.Stop();

        Assert.Equal(1, ear.Stopped);
        Assert.False(ps.gameObject.activeSelf);
    }

    [Fact]
    public void Stop_lets_particles_live_out_clear_kills_them_and_play_starts_over()
    {
        var ps = Make(rate: 32f, lifetime: 0.5f);
        Frames(8, Step);
        ps.Stop();
        // Still playing while the emitted particles live out their lifetimes.
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        Frames(12, Step); // each lives 16 frames counting its first: those of frames 6 to 8 are left
        Assert.Equal(3, ps.particleCount);
        Assert.True(ps.IsAlive());
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Frames(1, Step);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);

        ps.Play();
        Frames(2, Step);
        Assert.Equal(2, ps.particleCount);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Particles_fall_with_gravity_and_world_ones_stay_behind_when_the_system_moves()
    {
        var world = Make(lifetime: 5f);
        world.startSpeed = 0f;
        world.gravityModifier = 1f;
        world.simulationSpace = ParticleSystemSimulationSpace.World;
        var local = Make(lifetime: 5f);
        local.startSpeed = 0f;
        // Both systems are moved before they emit, so the world particle is born at (1, 2, 0) and
        // the local one at its system's own origin.
        foreach (var ps in new[] { world, local })
        {
            ps.transform.position = new Vector3(1f, 2f, 0f);
            ps.Emit(1);
        }

        Frames(32, Step); // 1 s of gravity in 32 steps: v = 9.81, y falls by 9.81 * (1 + 2 + ... + 32) / 32²
        world.transform.position = new Vector3(5f, 5f, 0f);
        local.transform.position = new Vector3(5f, 5f, 0f);

        var buf = new Particle[4];
        Assert.Equal(1, world.GetParticles(buf));
        Assert.Equal(-9.81f, buf[0].velocity.y, 3);
        // The sum runs from 1 to 32, giving 528, because each step updates velocity before
        // position; the other order would give 496. y ends near 2 - 5.058 = -3.058.
        Assert.Equal(2f - 9.81f * 528f / 1024f, buf[0].position.y, 3);
        Assert.Equal(1f, buf[0].position.x, 4);
        Assert.Equal(1, local.GetParticles(buf));
        // Local positions are relative to the system, so moving it does not change them.
        Assert.Equal(Vector3.zero, buf[0].position);
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_each_particles_life()
    {
        var ps = Make(lifetime: 1f);
        ps.startSize = 2f;
        ps.startColor = new Color(1f, 1f, 1f, 1f);
        ps.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        ps.colorOverLifetime = new Gradient();
        ps.colorOverLifetime.SetKeys([new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.red, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        ps.Emit(1);

        Frames(8, Step); // a quarter of its life
        var buf = new Particle[1];
        ps.GetParticles(buf);
        // At a quarter of its life the curve is at 0.75 and scales the start size: 2 * 0.75 = 1.5.
        Assert.Equal(1.5f, buf[0].GetCurrentSize(ps), 3);
        var c = buf[0].GetCurrentColor(ps);
        Assert.Equal(255, c.r);
        // Green and alpha both fade from 255 to 0: 255 * 0.75 = 191.25, with room for rounding.
        Assert.InRange(c.g, 190, 192);
        Assert.InRange(c.a, 190, 192);
    }

    [Fact]
    public void GetParticles_and_SetParticles_round_trip_and_respect_the_buffer()
    {
        var ps = Make(lifetime: 10f);
        ps.maxParticles = 3;
        var given = new[]
        {
            new Particle { position = new Vector3(1, 2, 3), velocity = Vector3.zero, startLifetime = 4f, remainingLifetime = 3f, startSize = 0.5f, startColor = new Color32(10, 20, 30, 40) },
            new Particle { position = new Vector3(-1, 0, 0), startLifetime = 4f, remainingLifetime = 2f, startSize = 1f, startColor = new Color32(1, 2, 3, 4), rotation = 45f },
            new Particle { position = new Vector3(7, 7, 7), startLifetime = 1f, remainingLifetime = 1f },
            new Particle { position = new Vector3(9, 9, 9), startLifetime = 1f, remainingLifetime = 1f },
        };

        // Four are given but maxParticles is 3, so the last one is dropped.
        ps.SetParticles(given);
        Assert.Equal(3, ps.particleCount);
        var back = new Particle[8];
        Assert.Equal(3, ps.GetParticles(back));
        Assert.Equal(given[..3], back[..3]);
        // Takes one particle starting at index 1 and writes it to the start of the buffer.
        Assert.Equal(1, ps.GetParticles(back, 1, 1));
        Assert.Equal(given[1], back[0]);

        // Particles set with no life left die in the next step.
        ps.SetParticles([new Particle { remainingLifetime = 0f }, given[0]], 2);
        Frames(1, Step);
        Assert.Equal(1, ps.particleCount);
    }

    [Fact]
    public void Emission_allocates_nothing_once_running()
    {
        var ps = Make(rate: 500f, lifetime: 1f);
        ps.maxParticles = 1000;
        // Deaths begin at frame 32, so after 40 frames the count has levelled off at about 31 *
        // 500 / 32 = 484, and storage has no more reason to grow.
        Frames(40, Step);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(20, Step);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.InRange(ps.particleCount, 480, 500);
    }

    /// <summary>
    /// Counts stop messages; the method overrides nothing, so it is its name that ties it to the
    /// message.
    /// </summary>
    private sealed class StopEar : Behaviour
    {
        public int Stopped;

        public void OnParticleSystemStopped() => Stopped++;
    }
}
