/*
 * Checks that the graphics module adds its input and render hooks to the engine once however often
 * it is installed, and again after an engine reset.
 */
using Reef.Core;
using Reef.Graphics;

namespace Reef.Tests.Graphics;

[Collection(Reef.Tests.Core.EngineCollection.Name)]
public sealed class GraphicsModuleTests
{
    [Fact]
    public void InstallingKeepsOneHookOfEachAndBringsThemBackAfterAReset()
    {
        Engine.Reset();
        try
        {
            GraphicsModule.Install();
            GraphicsModule.Install();
            Assert.Equal((1, 1), (Engine.HookCount(EngineStage.Input), Engine.HookCount(EngineStage.Render)));

            Engine.Reset();
            // A module that only remembered having been installed would add nothing here and leave
            // the counts at zero.
            GraphicsModule.Install();
            Assert.Equal((1, 1), (Engine.HookCount(EngineStage.Input), Engine.HookCount(EngineStage.Render)));

            GraphicsModule.Uninstall();
            Assert.Equal((0, 0), (Engine.HookCount(EngineStage.Input), Engine.HookCount(EngineStage.Render)));
        }
        finally
        {
            // Hooks are engine-wide state, so they are removed even when an assertion fails.
            GraphicsModule.Uninstall();
            Engine.Reset();
        }
    }
}
