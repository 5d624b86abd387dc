/*
 * Runs small Lua chunks in the game machine and checks how calls, assignments and values cross
 * between scripts and the host's exported types. Game starts the machine through LuaEnvUtil, and
 * Frames steps the engine where a chunk has scheduled work. Values that do not fit must raise a
 * LuaException and leave the host's state as it was, which a second chunk in the same machine
 * confirms. One test needs no machine and compiles the exported members directly. HostState is
 * reset before and after each test because LuaEnvUtil and the engine are static.
 */
using Reef.Core;
using Reef.Lua;
using Reef.Lua.Binding;

namespace Shoal.Tests.Host;

/// <summary>The host's types as the game machine's scripts see them.</summary>
[Collection(EngineCollection.Name)]
public sealed class ShoalLuaExportsTests : IDisposable
{
    private const float Dt = 1f / 32f;

    public ShoalLuaExportsTests() => HostState.Reset();

    public void Dispose() => HostState.Reset();

    private static LuaVm Game()
    {
        LuaEnvUtil.Init();
        return LuaEnvUtil.LuaEnv!;
    }

    private static void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step(Dt);
    }

    [Fact]
    public void EveryMemberOfEveryExportedTypeCompiles()
    {
        // Thunks compile on a member's first call; a member that cannot compile would only fail when a script calls it.
        LuaMachines.EnsureExports();
        // A type can appear under more than one export entry, hence Distinct; enums are left out.
        var types = LuaExports.Snapshot().Select(e => e.Item1).Distinct().Where(t => !t.IsEnum).ToList();
        Assert.Contains(typeof(Launcher), types);
        Assert.Contains(typeof(Reef.Mathematics.Vector3), types);
        // Binding the types comes before the parallel loop, which takes LuaCallables.Count as its
        // upper bound once, at the start; callables added later would not be visited.
        foreach (var type in types) TypeBinding.For(type);
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Two at a time: the other tests of the run (the content server's among them) need the thread pool meanwhile.
        Parallel.For(1, LuaCallables.Count, new ParallelOptions { MaxDegreeOfParallelism = 2 }, id =>
        {
            // Ids run from 1 up to, but not including, Count; an id without a callable is skipped.
            if (LuaCallables.Get(id) is not { } callable) return;
            try
            {
                callable.Prepare();
            }
            catch (Exception e)
            {
                // Failures are collected instead of thrown, so one run names all the members that
                // do not compile. Two workers may add at once, which a plain List does not
                // support.
                failures.Add(callable.Name + ": " + e.Message);
            }
        });
        Assert.Empty(failures);
        // Guards against an empty pass: with few or no callables the check above would succeed
        // without proving anything.
        Assert.True(LuaCallables.Count > 1000, "only " + LuaCallables.Count + " callables");
    }

    [Theory]
    [InlineData("Launcher.Instance = 5", "cannot set 'Instance' on Launcher", "return Launcher.Instance == nil")]
    [InlineData("LuaJavaInterface.MD5_KEY = 'x'", "cannot set 'MD5_KEY' on LuaJavaInterface", "return LuaJavaInterface.MD5_KEY == AndroidUtil.MD5_KEY")]
    [InlineData("Yielders.EndOfFrame = 5", "cannot set 'EndOfFrame' on Yielders", "return type(Yielders.EndOfFrame) == 'userdata'")]
    [InlineData("WebRequestUtility.DefaultTimeout = 60", "cannot set 'DefaultTimeout' on WebRequestUtility", "return WebRequestUtility.DefaultTimeout == 5")]
    public void ReadOnlyStaticsRefuseAssignmentAndKeepTheHostsValue(string assign, string error, string check)
    {
        var vm = Game();
        var ex = Assert.Throws<LuaException>(() => vm.DoString(assign));
        Assert.Contains(error, ex.Message);
        Assert.Equal(new object?[] { true }, vm.DoString(check));
    }

    /// <summary>
    /// The refusal must come before anything is removed. Both queued functions are still there, so
    /// the count is 2; a cut from 1.5 to 1 could have removed one of them.
    /// </summary>
    [Fact]
    public void AQueueIdWithAFractionIsRefusedAndRemovesNothing()
    {
        var vm = Game();
        var ex = Assert.Throws<LuaException>(() => vm.DoString("""
            ApplicationHelper.AddQueue(function() end)
            ApplicationHelper.AddQueue(function() end)
            ApplicationHelper.RemoveQueue(1.5)
            """));
        Assert.Contains("number has no integer representation", ex.Message);
        Assert.Equal(new object?[] { 2L }, vm.DoString("return ApplicationHelper.QueueCount"));
    }

    /// <summary>
    /// Without range checks the values would wrap: 4294967296 is 2^32 and becomes 0 as a UInt32,
    /// and 4294967298 becomes 2 as an Int32.
    /// </summary>
    [Theory]
    [InlineData("local h = Timer.DelayDo(10, f) h.Id = 4294967296 return h", "value out of range for UInt32")]
    [InlineData("return Timer.RepeatDo(0, 0, 2.5, f)", "number has no integer representation")]
    [InlineData("return Timer.RepeatDo(0, 0, 4294967298, f)", "value out of range for Int32")]
    public void TimerCountsAndIdsOutsideTheirTypeAreRefused(string chunk, string error)
    {
        var vm = Game();
        vm.DoString("runs = 0 f = function() runs = runs + 1 end");
        var ex = Assert.Throws<LuaException>(() => vm.DoString(chunk));
        Assert.Contains(error, ex.Message);
        // 4 frames are 0.125 s, far short of the delay of 10 in the first case, whose timer was
        // scheduled before its Id was refused.
        Frames(4);
        Assert.Equal(new object?[] { 0L }, vm.DoString("return runs"));
    }

    /// <summary>
    /// The argument is copied when it is scheduled and is not shared with the callback: v.x = 99
    /// comes too late, so the callback sees 1, and its a.y = 42 leaves v.y at 2.
    /// </summary>
    [Fact]
    public void AVectorScheduledAsATimerArgumentArrivesAsItWasAndStaysApart()
    {
        var vm = Game();
        vm.DoString("""
            v = Vector3(1, 2, 3)
            Timer.DelayDoWithArg(0, v, function(a) seen = a.x a.y = 42 end)
            v.x = 99
            """);
        Frames(3);
        Assert.Equal(new object?[] { 1.0, 99.0, 2.0 }, vm.DoString("return seen, v.x, v.y"));
    }

    [Fact]
    public void BlockingReadsGiveLuaTheErrorAndTheBodyAsTwoResults()
    {
        var folder = Path.Combine(Path.GetTempPath(), "shoal-lua-get-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "hello.txt"), "hello");
            var vm = Game();
            // Passed as a global and not pasted into the chunk, where backslashes in a path would
            // be read as escapes.
            vm.Global.Set("file", Path.Combine(folder, "hello.txt"));
            vm.Global.Set("missing", "file://" + Path.Combine(folder, "missing.txt"));
            var r = vm.DoString("""
                local err, text = WebRequestUtility.GetSync(file)
                local err2, bytes = WebRequestUtility.GetBytes(missing)
                local err3, text3 = WebRequestUtility.GetSync(missing)
                return err == nil, text, type(err2), bytes == nil, type(err3), text3
                """);
            // On success the error is nil. On failure it is a string, and the body is nil from
            // GetBytes but an empty string from GetSync.
            Assert.Equal(new object?[] { true, "hello", "string", true, "string", "" }, r);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
