using Reef.Core;
using Reef.Device;
using Reef.Gui;
using Reef.Mathematics;
using Xunit;

namespace Shoal.Tests.Platform;

[Collection(EngineCollection.Name)]
public sealed class FpsTests : IDisposable
{
    private readonly UtilityWorld world = new();

    public FpsTests()
    {
        ImmediateGui.Reset();
        FrameStats.Reset();
        GuiScreen.Reset();
        ImmediateGui.Install();
    }

    public void Dispose()
    {
        world.Dispose();
        ImmediateGui.Reset();
        FrameStats.Reset();
        GuiScreen.Reset();
    }

    [Theory]
    [InlineData(1023L, "1023 B")]
    [InlineData(1024L, "1.00 KB")]
    [InlineData(1048576L, "1.00 MB")]
    [InlineData(1073741823L, "1024.00 MB")]
    [InlineData(1073741824L, "1.00 GB")]
    public void Byte_sizes_step_through_the_units(long bytes, string text) => Assert.Equal(text, Fps.GetFriendly(bytes));

    [Theory]
    [InlineData(BatteryStatus.Charging, 1.0f, "未在充电", "满电")]
    [InlineData(BatteryStatus.Discharging, -1f, "Discharging", "满电")]
    [InlineData(BatteryStatus.Discharging, 0.99f, "Discharging", "99%")]
    [InlineData(BatteryStatus.Full, 0.456f, "Full", "45%")]
    public void Battery_notices_give_status_and_level_texts(BatteryStatus status, float level, string statusText, string value) =>
        Assert.Equal((statusText, value), Fps.BatteryTexts(status, level));

    [Fact]
    public void The_frame_average_counts_missing_samples_as_zero()
    {
        Assert.Equal(5_000_000.0, Fps.FrameAverage([10_000_000, 10_000_000], 4));
        Assert.Equal(0.0, Fps.FrameAverage([1, 2], 0));
    }

    [Fact]
    public void Enabling_subscribes_and_starts_eleven_counters_and_disabling_releases_them()
    {
        var fps = new GameObject("stats").AddComponent<Fps>();
        Assert.Equal(11, fps.RunningRecorders().Count());
        Assert.NotEqual(0UL, fps.pingId);
        Assert.Equal(Fps.DefaultPingHost, Utility.PingWatchIP);

        fps.enabled = false;
        Assert.Empty(fps.RunningRecorders());
        Assert.Empty(FrameStats.Recorders);
    }

    [Fact]
    public void A_ping_host_set_before_is_kept()
    {
        Utility.PingWatchIP = "127.0.0.2";
        new GameObject("stats").AddComponent<Fps>();
        Assert.Equal("127.0.0.2", Utility.PingWatchIP);
    }

    [Fact]
    public void The_text_is_rebuilt_after_the_interval_and_not_while_time_stands_still()
    {
        var fps = new GameObject("stats").AddComponent<Fps>();
        UtilityWorld.Frames(20);
        Assert.Contains("FPS（", fps.showInfo);
        Assert.Contains(" Screen: 1280*720 ", fps.showInfo);
        Assert.Contains(" Addr: 127.0.0.1 Ping: ", fps.showInfo);

        fps.showInfo = "";
        Time.timeScale = 0f;
        UtilityWorld.Frames(40);
        Assert.Equal("", fps.showInfo);
    }

    [Fact]
    public void The_overlay_draws_green_middle_left_and_shares_the_box_style_with_ShowFPS()
    {
        GuiScreen.safeArea = new Rect(30, 40, 1000, 600);
        var go = new GameObject("stats");
        var show = go.AddComponent<ShowFPS>();
        go.AddComponent<Fps>();
        UtilityWorld.Frames(20);
        UtilityWorld.Frames(1);

        var items = ImmediateGui.Items;
        var statsBox = items.Last();
        Assert.Equal(Color.green, statsBox.TextColor);
        Assert.Equal(GuiAlignment.MiddleLeft, statsBox.Alignment);
        Assert.Equal(24, statsBox.FontSize);
        Assert.Equal(new Vector2(30, 40), statsBox.ContentOffset);
        Assert.Equal(24, items[1].FontSize); // ShowFPS's own boxes show the settings Fps left on the shared style
        Assert.Same(ImmediateGui.skin.box, show.style);
    }

    [Theory]
    [InlineData(40.0f, true)]
    [InlineData(40.01f, false)]
    public void ShowFPS_draws_red_at_forty_or_less(float fps, bool red)
    {
        var show = new GameObject("fps").AddComponent<ShowFPS>();
        show.updateInterval = 1000f;
        UtilityWorld.Frames(1);
        show.currFPS = fps;
        UtilityWorld.Frames(1);

        Assert.Equal(red ? Color.red : Color.white, ImmediateGui.Items[0].TextColor);
        Assert.Equal(new Rect(0, 180, 250, 50), ImmediateGui.Items[0].Rect);
    }

    [Fact]
    public void ShowFPS_counts_frames_over_its_interval_in_game_time()
    {
        var show = new GameObject("fps").AddComponent<ShowFPS>();
        UtilityWorld.Frames(40);
        Assert.InRange(show.currFPS, 1f / UtilityWorld.Dt - 1f, 1f / UtilityWorld.Dt + 1f);
        var before = show.currFPS;
        Time.timeScale = 0f;
        UtilityWorld.Frames(40);
        Assert.Equal(before, show.currFPS);
    }

    [Fact]
    public void The_safe_area_outline_runs_along_its_normalised_corners()
    {
        var p = ScreenSafeAreaDrawer.Corners(new Rect(100, 50, 1800, 980), 2000, 1080);
        Assert.Equal(0.05f, p[0].x, 4);
        Assert.Equal(0.95f, p[1].x, 4);
        Assert.Equal(50f / 1080f, p[2].y, 4);
        Assert.Equal(1030f / 1080f, p[0].y, 4);
    }

    [Fact]
    public void The_safe_area_drawer_logs_the_screen_and_warns_without_a_material()
    {
        using var cap = new LogCapture();
        var drawer = new GameObject("sa").AddComponent<ScreenSafeAreaDrawer>();
        UtilityWorld.Frames(2);
        Assert.True(cap.Contains("[Screen]  currentResolution="));
        Assert.True(cap.Contains("支持的所有分辨率："));
        Assert.Equal(2, cap.Messages(LogLevel.Warning).Count(m => m.Contains("Please Assign a material on the inspector")));

        drawer.mat = new Reef.Graphics.Material(Reef.Graphics.Shader.Find("Sprites/Default")!);
        UtilityWorld.Frames(1);
        Assert.Equal(4, ImmediateGui.Items.Count(i => i.Kind == GuiItemKind.Line));
    }
}
