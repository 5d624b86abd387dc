/*
 * Counts in Lua how often the engine's animator and particle system call the handlers of a
 * LuaFullBehaviour table. A chunk run in the game machine builds the object and its handlers, the
 * test steps the engine frame by frame, and a second chunk reads the counts back through the
 * global heard. The chunk attaches the table before it calls InitAllLuaFunction.
 */
using Reef.Animation;
using Reef.Core;
using Reef.Particles;

namespace Shoal.Tests.Host;

// The animation and particle events of LuaFullBehaviour come from the engine's own animators and particle systems.
[Collection(EngineCollection.Name)]
public sealed class LuaFullBehaviourEngineEventsTests : IDisposable
{
    /// <summary>
    /// A power of two, so the sums stay exact: 8 steps make exactly the 0.25 s cycle.
    /// </summary>
    private const float Dt = 1f / 32f;

    public LuaFullBehaviourEngineEventsTests()
    {
        HostFixture.ResetAll();
        Animators.Install();
        ParticleSystems.Install();
    }

    public void Dispose() => HostFixture.ResetAll();

    [Fact]
    public void An_animator_and_a_stopping_particle_system_reach_the_Lua_table()
    {
        LuaEnvUtil.Init();
        var vm = LuaEnvUtil.LuaEnv!;
        vm.DoString("""
            heard = {}
            local function count(name) return function() heard[name] = (heard[name] or 0) + 1 end end
            local go = GameObject("fish")
            local clip = AnimationClip("swim", 1)
            local controller = AnimatorController()
            controller:AddState("swim", clip)
            controller.iKPass = true
            go:AddComponent(typeof(Animator)).runtimeAnimatorController = controller
            ps = go:AddComponent(typeof(ParticleSystem))
            ps.loop = false
            ps.duration = 0.25
            ps.startLifetime = 0.125
            ps.emissionRate = 0
            local comp = go:AddComponent(typeof(LuaFullBehaviour))
            comp:AttachLuaBehavior({
              OnAnimatorMove = count("move"), OnAnimatorIK = count("ik"),
              OnParticleSystemStopped = count("stopped"), OnParticleUpdateJobScheduled = count("job"),
            })
            comp:InitAllLuaFunction()
            """);

        // 16 steps are 0.5 s, twice the cycle, so a second stop event would show in the count. An
        // event that was not raised leaves nil in heard, not 0, and fails its comparison.
        for (var i = 0; i < 16; i++) Engine.Step(Dt);

        var heard = vm.DoString("return heard.move, heard.ik, heard.stopped, heard.job");
        Assert.Equal(16L, heard[0]);
        Assert.Equal(16L, heard[1]);
        Assert.Equal(1L, heard[2]);
        // Every frame the system ran while playing: the cycle of 0.25 s is 8 frames.
        Assert.Equal(7L, heard[3]);
    }
}
