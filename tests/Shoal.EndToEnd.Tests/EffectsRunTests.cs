/*
 * Runs the built sample game inside the test process and checks its animated fish and its laser
 * through live scene objects and log lines. The test starts the host, steps frames until the game
 * logs that its sprites are shown, samples the animation, then simulates a key press and follows
 * the laser from firing to going out. Dispose resets the host afterwards, even when an assertion
 * fails.
 */
using Reef.Animation;
using Reef.Core;
using Reef.Graphics;
using Reef.Particles;

namespace Shoal.EndToEnd.Tests;

/// <summary>The sample game's fish swim through their animators, and its laser fires from Lua with sparks at both ends.</summary>
[Collection(EngineCollection.Name)]
public sealed class EffectsRunTests(BuiltContent content) : IDisposable
{
    public void Dispose() => HostRun.Reset();

    [Fact]
    public void The_fish_swim_and_the_laser_fires_and_goes_out_again()
    {
        // The log is opened before the host starts, so that lines from the start-up are caught
        // too.
        using var log = new FrameLog();
        HostRun.Start(content.Output, content.NewDataFolder(), []);
        HostRun.FramesUntil(log, "[brelk] 4 sprites shown");

        var tank = GameObject.Find("FishTank")!;
        var animators = tank.GetComponentsInChildren<Animator>();
        Assert.Equal(4, animators.Length);
        Assert.All(animators, a => Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("swim")));
        var goldie = GameObject.Find("FishTank/Goldie")!.transform;
        var wiggles = new HashSet<float>();
        // Scales are rounded to three decimals and kept in a set, so tiny float differences do not
        // count as movement; more than three distinct values in eight frames are required.
        for (var i = 0; i < 8; i++)
        {
            HostRun.Frames(1);
            wiggles.Add(MathF.Round(goldie.localScale.x, 3));
        }
        Assert.True(wiggles.Count > 3, "the swim clip changes the fish's scale from frame to frame");

        // The key is held for one frame only, and the log must then show exactly one shot.
        Input.SetKey(KeyCode.F, true);
        HostRun.Frames(1);
        Input.SetKey(KeyCode.F, false);
        HostRun.Frames(3);

        Assert.Equal(1, log.Count("[brelk] laser fired at 0.80, 0.50"));
        var laser = GameObject.Find("Laser")!.GetComponent<Laser2D>()!;
        Assert.True(laser.Line!.enabled);
        // The far end of the line must match the point named in the log line.
        Assert.Equal(new Reef.Mathematics.Vector3(0.8f, 0.5f, 0f), laser.Line.GetPosition(1));
        Assert.True(laser.startParticles!.GetComponent<ParticleSystem>()!.particleCount > 0);
        Assert.True(laser.endParticles!.GetComponent<ParticleSystem>()!.particleCount > 0);
        Assert.Equal(12, laser.Lit!.shapePath.Length);

        // Thirty more frames let the shot run out, after which line and light must be off.
        HostRun.Frames(30);
        Assert.False(laser.Line.enabled);
        Assert.False(laser.Lit.enabled);
        // Emission is checked rather than the particle count, because sparks already released may
        // outlive the shot.
        Assert.False(laser.endParticles.GetComponent<ParticleSystem>()!.isEmitting);
        // Warnings are accepted here; only errors and worse fail the test.
        Assert.DoesNotContain(log.Problems(), e => e.Level >= LogLevel.Error);
    }
}
