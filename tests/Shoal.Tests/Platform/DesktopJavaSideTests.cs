using System.Text.Json;
using Reef.Core;
using Reef.Java;
using Shoal.Tests.Update;

namespace Shoal.Tests.Platform;

[Collection(EngineCollection.Name)]
public sealed class DesktopJavaSideTests : IDisposable
{
    private readonly JavaWorld world = new();

    public DesktopJavaSideTests() => DesktopJavaSide.Install();

    public void Dispose()
    {
        DesktopJavaSide.Uninstall();
        world.Dispose();
    }

    [Fact]
    public void Escape_reaches_the_back_key_handler_through_the_receiver_message()
    {
        world.Lua("backs = 0; AndroidUtil.SetBackAction(function() backs = backs + 1 end)");

        Input.SetKey(KeyCode.Escape, true);
        JavaWorld.Frames(1);
        Assert.Equal(0L, world.Lua("return backs")[0]);
        JavaWorld.Frames(3);
        Input.SetKey(KeyCode.Escape, false);
        JavaWorld.Frames(1);
        Assert.Equal(1L, world.Lua("return backs")[0]);

        world.Lua("AndroidUtil.SetBackAction(nil)");
        Input.SetKey(KeyCode.Escape, true);
        JavaWorld.Frames(3);
        Assert.Equal(1L, world.Lua("return backs")[0]);
    }

    [Fact]
    public void Installing_twice_keeps_one_back_key_hook()
    {
        DesktopJavaSide.Install();
        var backs = 0;
        AndroidUtil.SetBackAction(() => backs++);

        Input.SetKey(KeyCode.Escape, true);
        JavaWorld.Frames(2);

        Assert.Equal(1, backs);
    }

    [Fact]
    public void The_desktop_class_answers_typed_and_text_calls_with_this_machine()
    {
        var r = world.Lua($"""
            local ok, n = AndroidUtil.CallStaticMethod(DesktopJavaSide.ClassName, 'getProcessorCount', '()I')
            local ok2, mem = AndroidUtil.CallStaticMethod(DesktopJavaSide.ClassName, 'getTotalMemory', '()J')
            return ok, n, ok2, mem, LuaJavaInterface.CallStatic(DesktopJavaSide.ClassName, 'getProperty', 'processors'),
                LuaJavaInterface.CallStatic(DesktopJavaSide.ClassName, 'getProperty', 'unknown')
            """);

        Assert.Equal(true, r[0]);
        Assert.Equal((long)Environment.ProcessorCount, r[1]);
        Assert.Equal(true, r[2]);
        Assert.True((long)r[3]! > 0);
        Assert.Equal(Environment.ProcessorCount.ToString(System.Globalization.CultureInfo.InvariantCulture), r[4]);
        Assert.Null(r[5]);
    }

    [Fact]
    public void A_device_info_request_is_answered_in_a_later_frame_through_the_reply_message()
    {
        world.Lua($"""
            info = nil
            ok = AndroidUtil.CallStaticMethodAsync(DesktopJavaSide.ClassName, 'requestDeviceInfo', 'device', function(p) info = p end)
            """);
        Assert.Null(world.Lua("return info")[0]);

        JavaWorld.Frames(1);

        var json = (string)world.Lua("return info")[0]!;
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(Environment.ProcessorCount, doc.RootElement.GetProperty("processors").GetInt32());
        Assert.Equal("desktop", doc.RootElement.GetProperty("platform").GetString());
    }

    [Fact]
    public void A_string_bridge_request_is_answered_to_the_object_that_holds_that_bridge()
    {
        var other = new GameObject("JavaReceiver");
        other.AddComponent<LuaJavaInterface>();
        using var cap = new LogCapture();
        world.Lua("info = nil; LuaJavaInterface.CallStaticAsync(DesktopJavaSide.ClassName, 'requestDeviceInfo', 'dev2', function(p) info = p end)");

        JavaWorld.Frames(1);

        Assert.Contains("\"platform\":\"desktop\"", (string)world.Lua("return info")[0]!);
        Assert.Empty(cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_copied_file_reported_by_java_counts_once_in_the_running_copy_task()
    {
        using var update = new UpdateWorld();
        // The update world resets the host; the receiver goes back on a start-up object of its own.
        var host = new GameObject("Application");
        host.AddComponent<AndroidUtil>();
        ContentFixtures.WriteShipped(update.Shipped, ModuleTree.Of("ui", 1, 2, ("a.png", "A"), ("b/c.txt", "C")));
        update.Manager.InitData(_ => { });
        var progress = new List<float>();
        var finished = 0;
        using var cap = new LogCapture();

        update.Manager.CopyStreamingFiles(["ui/a.png", "ui/b/c.txt"], progress.Add, () => finished++, null);
        JavaMessages.Send("Application", "ReceiveStreamingCopyCallback", "ui/a.png");
        update.StepUntilTransfer(() => finished > 0);

        Assert.Contains("ReceiveStreamingCopyCallback     ui/a.png", cap.Messages(LogLevel.Info));
        Assert.Contains("CopyStreamingFilesCallBack  0.5    ui/a.png", cap.Messages(LogLevel.Info));
        Assert.Equal([0.5f, 1f], progress);
        Assert.Equal(1, finished);
    }
}
