using Reef.Core;

namespace Shoal.Tests.Host;

/// <summary>Hand-overs and restarts started from Lua, inside the very machine they tear down.</summary>
[Collection(EngineCollection.Name)]
public sealed class StageHandOverTests
{
    private static int Launches(LogCapture log) => log.Messages(LogLevel.Info).Count(m => m == "launch ran");

    public static TheoryData<string, string> RestartsFromTheUpdater => new()
    {
        // where the updater calls Restart: from its main, or from the module's own body while it is required
        { "_G.main = function() Launcher.Instance:Restart() end", "main" },
        { "Launcher.Instance:Restart()", "body" },
    };

    [Theory]
    [MemberData(nameof(RestartsFromTheUpdater))]
    public void A_restart_from_inside_the_launcher_machine_finishes_when_the_call_returns(string updater, string where)
    {
        using var host = new HostFixture();
        using var log = new LogCapture();
        var launcher = HostFixture.StartupObject($$"""
            Debug.Log('launch ran')
            if EnvHelper.GameID == nil then
              EnvHelper.GameID = 'restarted once'
              package.preload['updater.script.main'] = function() {{updater}} end
              Launcher.Instance:InitFinished()
            end
            """);
        HostFixture.Frames(1);
        var first = launcher.LuaEnv!;
        HostFixture.Frames(6);

        Assert.True(first.IsDisposed, where);
        Assert.NotNull(launcher.LuaEnv);
        Assert.False(launcher.LuaEnv!.IsDisposed);
        Assert.Equal(2, Launches(log));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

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

    [Fact]
    public void Two_restarts_in_one_frame_leave_one_launcher_machine()
    {
        using var host = new HostFixture();
        using var log = new LogCapture();
        SceneManager.SetActiveScene(SceneManager.CreateScene("Launcher"));
        // Every launch leaves a handler behind; handlers into disposed machines do nothing, so the ones that
        // still answer count the launcher machines left open.
        var launcher = HostFixture.StartupObject("""
            Debug.Log('launch ran')
            LuaEnvUtil.RegisterCmd(function(c) Debug.Log('open ' .. c) end)
            """);
        HostFixture.Frames(1);

        launcher.Restart();
        launcher.Restart();
        HostFixture.Frames(3);
        LuaEnvUtil.CallCmd("machine");

        // Two restarts in one frame make one new pass: the launch script runs once more, not twice.
        Assert.Equal(2, Launches(log));
        Assert.Single(log.Messages(LogLevel.Info), m => m == "open machine");
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
