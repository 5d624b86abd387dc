using Reef.Core;
using Reef.Java;
using Reef.Tests.Core;

namespace Reef.Tests.Java;

public sealed class JavaBridgeTests : EngineTest
{
    public JavaBridgeTests() => JavaBridge.Clear();

    private static JavaClass Calculator()
    {
        var calls = new List<string>();
        var c = new JavaClass("com/example/Calc")
            .StaticFunc<int, int, int>("add", (a, b) => a + b)
            .StaticFunc<long, long>("twice", v => v * 2)
            .StaticFunc<float, bool>("positive", f => f > 0)
            .StaticFunc<string?, string>("describe", s => s is null ? "null" : "text " + s)
            .StaticFunc<int, string>("describe", i => "int " + i)
            .AddStatic("wrong", "()I", _ => "not an int")
            .AddStatic("fails", "()V", _ => throw new InvalidOperationException("inside"))
            .DeclareInstance("size", "()I");
        JavaBridge.Register(c);
        return c;
    }

    [Fact]
    public void Classes_are_found_by_dotted_or_slashed_name_and_a_missing_one_raises()
    {
        var c = Calculator();
        Assert.Same(c, JavaBridge.FindClass("com.example.Calc"));
        Assert.Same(c, JavaBridge.FindClass("com/example/Calc"));
        var e = Assert.Throws<JavaException>(() => JavaBridge.FindClass("com.example.Missing"));
        Assert.Equal("java.lang.ClassNotFoundException", e.JavaClassName);
        JavaBridge.Unregister("com/example/Calc");
        Assert.False(JavaBridge.HasClass("com.example.Calc"));
    }

    [Fact]
    public void Lookups_tell_static_from_instance_methods_by_exact_signature()
    {
        var c = Calculator();
        Assert.False(JavaBridge.GetStaticMethodID(c, "add", "(II)I").IsNull);
        Assert.True(JavaBridge.GetStaticMethodID(c, "add", "(IJ)I").IsNull);
        Assert.True(JavaBridge.GetStaticMethodID(c, "size", "()I").IsNull);
        Assert.False(JavaBridge.GetMethodID(c, "size", "()I").IsNull);
        Assert.True(JavaBridge.GetMethodID(c, "add", "(II)I").IsNull);
        Assert.Equal(JavaBridge.GetStaticMethodID(c, "twice", "(J)J"), JavaBridge.GetStaticMethodID(c, "twice", "(J)J"));
    }

    [Fact]
    public void Calls_pick_the_method_from_the_argument_values_and_the_asked_result()
    {
        var c = Calculator();
        Assert.Equal(5, JavaBridge.CallStatic<int>(c, "add", 2, 3));
        Assert.Equal(8L, JavaBridge.CallStatic(c, "twice", JavaType.Long, 4L));
        Assert.True(JavaBridge.CallStatic<bool>(c, "positive", 0.5f));
        Assert.Equal("text a", JavaBridge.CallStatic<string>(c, "describe", "a"));
        Assert.Equal("int 7", JavaBridge.CallStatic<string>(c, "describe", 7));
        // A null argument fits a reference parameter only.
        Assert.Equal("null", JavaBridge.CallStatic<string>(c, "describe", [null]));
        Assert.Equal(9, JavaBridge.CallStatic(JavaBridge.GetStaticMethodID(c, "add", "(II)I"), 4, 5));
    }

    [Theory]
    [InlineData("add", JavaType.Int, new object[] { 2, 3L }, "java.lang.NoSuchMethodError")]
    [InlineData("add", JavaType.Long, new object[] { 2, 3 }, "java.lang.NoSuchMethodError")]
    [InlineData("size", JavaType.Int, new object[0], "java.lang.NoSuchMethodError")]
    [InlineData("wrong", JavaType.Int, new object[0], "java.lang.ClassCastException")]
    [InlineData("fails", JavaType.Void, new object[0], "java.lang.RuntimeException")]
    public void Calls_that_do_not_fit_or_fail_raise_the_matching_java_error(string method, JavaType result, object[] args, string error)
    {
        var c = Calculator();
        var e = Assert.Throws<JavaException>(() => JavaBridge.CallStatic(c, method, result, args));
        Assert.Equal(error, e.JavaClassName);
    }

    [Fact]
    public void A_failing_body_keeps_its_own_error_inside()
    {
        var c = Calculator();
        var e = Assert.Throws<JavaException>(() => JavaBridge.CallStaticVoid(c, "fails"));
        Assert.IsType<InvalidOperationException>(e.InnerException);
        Assert.Contains("inside", e.Message);
    }

    [Theory]
    [InlineData("(IV)Z")]
    [InlineData("add")]
    public void Registering_a_malformed_or_duplicate_signature_is_refused(string signature)
    {
        var c = Calculator();
        Assert.Throws<ArgumentException>(() => signature == "add"
            ? c.StaticFunc<int, int, int>("add", (a, b) => a - b)
            : c.AddStatic("m", signature, _ => null));
    }

    private sealed class Receiver : Component
    {
        public readonly List<string> Got = new();

        public void Hello(string text) => Got.Add(text + "@" + Time.frameCount);
    }

    [Fact]
    public void Messages_from_any_thread_reach_the_named_object_at_the_next_frame()
    {
        var receiver = new GameObject("Target").AddComponent<Receiver>();
        var worker = new Thread(() => JavaMessages.Send("Target", "Hello", "from java"));
        worker.Start();
        worker.Join();
        Assert.Empty(receiver.Got);

        Frames(1);

        Assert.Equal(["from java@1"], receiver.Got);
    }

    [Fact]
    public void A_message_for_a_missing_object_is_dropped_with_a_warning()
    {
        JavaMessages.Send("Nobody", "Hello", "x");
        Frames(1);
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("no active object named 'Nobody'"));
    }
}
