using Reef.Core;

namespace Shoal.Tests.Host;

/// <summary>Hand-overs and restarts started from Lua, inside the very machine they tear down.</summary>
[Collection(EngineCollection.Name)]
public sealed class StageHandOverTests
{
    [Theory]
    [InlineData("_G.main = 42")]
    [InlineData("_G.main = {}")]
    [InlineData("")]
    public void An_updater_main_that_is_not_a_function_is_not_called_and_nothing_is_logged(string updater)
    {
        using var host = new HostFixture();
        using var log = new LogCapture();
        var launcher = HostFixture.StartupObject($$"""
            package.preload['updater.script.main'] = function() {{updater}} end
            Launcher.Instance:InitFinished()
            """);
        HostFixture.Frames(4);

        Assert.Equal(true, launcher.LuaEnv!.DoString("return package.loaded['updater.script.main'] ~= nil")[0]);
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Exception));
    }
}
