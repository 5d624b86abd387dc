using Reef.Core;
using Reef.Java;

namespace Shoal.Tests.Platform;

[Collection(EngineCollection.Name)]
public sealed class JavaReplyTests : IDisposable
{
    private const string Got = """
        got = {}
        function keep(tag) return function(payload) got[#got + 1] = tag .. ':' .. tostring(payload) end end
        function take() local s = table.concat(got, ' '); got = {}; return s end
        """;

    private readonly JavaWorld world = new();

    public JavaReplyTests() => world.Lua(Got);

    public void Dispose() => world.Dispose();

    private string Take() => (string)world.Lua("return take()")[0]!;

    private static void Send(string text, string objectName = "Application")
    {
        JavaMessages.Send(objectName, "JavaCallCSharp", text);
        JavaWorld.Frames(1);
    }

    [Fact]
    public void A_second_async_call_with_one_request_keeps_only_its_callback_for_every_later_reply()
    {
        var r = world.Lua($"""
            local a = AndroidUtil.CallStaticMethodAsync('{JavaWorld.Native}', 'request', 'pay', keep('first'))
            local b = AndroidUtil.CallStaticMethodAsync('{JavaWorld.Native}', 'request', 'pay', keep('second'))
            return a, b
            """);
        Assert.Equal<object?>([true, true], r);
        Assert.Equal(["request pay", "request pay"], world.Calls);

        Send(JavaWorld.Reply("pay", "ok"));
        Send(JavaWorld.Reply("pay", "again"));

        Assert.Equal("second:ok second:again", Take());
    }

    [Fact]
    public void An_async_call_that_java_cannot_take_gives_false_and_keeps_its_registration()
    {
        using var cap = new LogCapture();

        var r = world.Lua($"return AndroidUtil.CallStaticMethodAsync('{JavaWorld.Native}', 'missing', 'req', keep('late'))");

        Assert.Equal(false, r[0]);
        Assert.Contains("CallStaticMethodAsync(reqMsg:req has exception!!!)", cap.Messages(LogLevel.Warning));
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("NoSuchMethodError"));
        Send(JavaWorld.Reply("req", "still"));
        Assert.Equal("late:still", Take());
    }

    [Theory]
    [InlineData("req|", false)]
    [InlineData("|payload", false)]
    [InlineData("req|a|b", false)]
    [InlineData("", false)]
    [InlineData("no separator", false)]
    [InlineData("|req|payload|", true)]
    [InlineData("req||payload", true)]
    public void Replies_split_at_every_separator_and_need_exactly_two_pieces(string reply, bool delivered)
    {
        world.Lua($"AndroidUtil.CallStaticMethodAsync('{JavaWorld.Native}', 'request', 'req', keep('cb'))");
        using var cap = new LogCapture();

        Send(reply.Replace("|", AndroidUtil.MD5_KEY));

        Assert.Equal(delivered ? "cb:payload" : "", Take());
        Assert.Equal(delivered ? [] : ["JavaCallCSharp:param is incorrect!!!"], cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_reply_to_an_unknown_request_only_warns()
    {
        using var cap = new LogCapture();
        world.Util.JavaCallCSharp(JavaWorld.Reply("never", "x"));
        world.Util.JavaCallCSharp(null!);
        Assert.Equal(["Key does not exist!!!", "JavaCallCSharp:param is incorrect!!!"], cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_string_bridge_takes_one_pending_reply_per_request_and_then_the_request_again()
    {
        world.Host.AddComponent<LuaJavaInterface>();
        using var cap = new LogCapture();
        world.Lua($"""
            LuaJavaInterface.CallStaticAsync('{JavaWorld.Native}', 'request', 'r', keep('one'))
            LuaJavaInterface.CallStaticAsync('{JavaWorld.Native}', 'request', 'r', keep('two'))
            """);
        Assert.Equal(["request r"], world.Calls);
        Assert.Contains("CallStaticMethod(  reqMsg:r is not deleted)", cap.Messages(LogLevel.Warning));

        Send(JavaWorld.Reply("r", "p1"));
        Send(JavaWorld.Reply("r", "p2"));
        world.Lua($"LuaJavaInterface.CallStaticAsync('{JavaWorld.Native}', 'request', 'r', keep('three'))");
        Send(JavaWorld.Reply("r", "p3"));

        Assert.Equal("one:p1 three:p3", Take());
        Assert.Equal(["request r", "request r"], world.Calls);
    }

    [Fact]
    public void When_both_receivers_share_the_object_each_handles_the_reply_and_the_other_does_not_know_the_key()
    {
        world.Host.AddComponent<LuaJavaInterface>();
        world.Lua($"LuaJavaInterface.CallStaticAsync('{JavaWorld.Native}', 'request', 'only-string-bridge', keep('lji'))");
        using var cap = new LogCapture();

        Send(JavaWorld.Reply("only-string-bridge", "p"));

        Assert.Equal("lji:p", Take());
        Assert.Equal(["Key does not exist!!!"], cap.Messages(LogLevel.Warning));
    }

    [Fact]
    public void String_bridge_errors_reach_the_lua_caller_and_leave_the_request_free_to_retry()
    {
        var r = world.Lua($"""
            local ok1, e1 = pcall(LuaJavaInterface.CallStaticAsync, 'com.test.Missing', 'request', 'retry', keep('x'))
            local ok2, e2 = pcall(LuaJavaInterface.CallStaticVoid, '{JavaWorld.Native}', 'broken', 'b')
            local ok3, e3 = pcall(LuaJavaInterface.CallStatic, '{JavaWorld.Native}', 'request', 'r')
            LuaJavaInterface.CallStaticAsync('{JavaWorld.Native}', 'request', 'retry', keep('y'))
            return ok1, tostring(e1), ok2, tostring(e2), ok3, tostring(e3), LuaJavaInterface.CallStatic('{JavaWorld.Native}', 'echo', 'z')
            """);

        Assert.Equal(false, r[0]);
        Assert.Contains("ClassNotFoundException", (string)r[1]!);
        Assert.Equal(false, r[2]);
        Assert.Contains("java side broke", (string)r[3]!);
        Assert.Equal(false, r[4]);
        Assert.Contains("NoSuchMethodError", (string)r[5]!);
        Assert.Equal("echo:z", r[6]);
        Assert.Equal(["request retry"], world.Calls);
    }

    [Fact]
    public void A_string_bridge_callback_that_fails_still_frees_its_request()
    {
        world.Host.AddComponent<LuaJavaInterface>();
        world.Lua($"LuaJavaInterface.CallStaticAsync('{JavaWorld.Native}', 'request', 'f', function() error('callback broke') end)");
        using var cap = new LogCapture();

        Send(JavaWorld.Reply("f", "p"));
        world.Lua($"LuaJavaInterface.CallStaticAsync('{JavaWorld.Native}', 'request', 'f', keep('after'))");
        Send(JavaWorld.Reply("f", "q"));

        Assert.Contains(cap.Entries, e => e.Level >= LogLevel.Error && e.Message.Contains("callback broke"));
        Assert.Equal("after:q", Take());
        Assert.Equal(["request f", "request f"], world.Calls);
    }
}
