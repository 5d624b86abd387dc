/*
 * Checks that static state is cleared by registered reset callbacks, each tied to a scope. The
 * first test registers two counting callbacks and fires one scope at a time; the second follows a
 * real owner, the graphics module, through install, engine reset and reinstall. Registrations are
 * static and outlive a reset.
 */
using Reef.Core;
using Reef.Graphics;

namespace Reef.Tests.Core;

public sealed class StaticStateTests : EngineTest
{
    [Fact]
    public void A_registered_reset_runs_with_its_scope_only_and_an_owner_registers_once()
    {
        var engineRuns = 0;
        var runRuns = 0;
        StaticState.Register(typeof(EngineScopedProbe), () => engineRuns++, ResetScope.Engine);
        // With no scope given, the callback lands in the run scope: Engine.Reset leaves it at 0,
        // and only the explicit run reset raises it to 1.
        StaticState.Register(typeof(RunScopedProbe), () => runRuns++);

        Engine.Reset();
        Assert.Equal((1, 0), (engineRuns, runRuns));

        StaticState.Reset(ResetScope.Run);
        Assert.Equal((1, 1), (engineRuns, runRuns));

        Assert.True(StaticState.IsRegistered(typeof(EngineScopedProbe)));
        var twice = Assert.Throws<InvalidOperationException>(() => StaticState.Register(typeof(EngineScopedProbe), () => { }));
        Assert.Contains(nameof(EngineScopedProbe), twice.Message);
        // Uses a type not registered above, so the null callback is what gets refused, not a
        // duplicate owner.
        Assert.Throws<ArgumentNullException>(() => StaticState.Register(typeof(StaticStateTests), null!));
    }

    [Fact]
    public void A_type_registers_when_first_touched_and_an_engine_reset_forgets_the_graphics_hooks_install()
    {
        GraphicsModule.Install();
        Assert.True(StaticState.IsRegistered(typeof(GraphicsModule)));
        Assert.Equal(1, Engine.HookCount(EngineStage.Render));

        Engine.Reset();
        Assert.Equal(0, Engine.HookCount(EngineStage.Render));
        // Installing again must add the hook back, so the reset has to clear the module's own
        // record of being installed along with the hook list.
        GraphicsModule.Install();
        Assert.Equal(1, Engine.HookCount(EngineStage.Render));
        GraphicsModule.Uninstall();
        Assert.Equal(0, Engine.HookCount(EngineStage.Render));
    }

    /// <summary>
    /// Private marker types keep these registrations from clashing with other owners, since an
    /// owner may register only once.
    /// </summary>
    private static class EngineScopedProbe;

    private static class RunScopedProbe;
}
