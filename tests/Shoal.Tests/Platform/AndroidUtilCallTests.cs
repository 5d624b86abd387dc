/*
 * Checks how AndroidUtil.CallStaticMethod turns Lua arguments into a Java call described by a JNI
 * signature, and how it reports a call that cannot be made. The upper tests go through Call, which
 * runs a Lua chunk against JavaWorld and returns the flag, the result and the warnings;
 * world.Calls then tells which Java methods were really reached. The lower tests build a CallInfo
 * directly and look at the error code, result type and coerced arguments that CheckMethodSignature
 * leaves in it.
 */
using Reef.Core;
using CallInfo = Shoal.AndroidUtil.CallInfo;

namespace Shoal.Tests.Platform;

[Collection(EngineCollection.Name)]
public sealed class AndroidUtilCallTests : IDisposable
{
    private readonly JavaWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Runs CallStaticMethod from Lua and gives the flag, the result and the warnings it logged.</summary>
    private (bool Ok, object? Result, IReadOnlyList<string> Warnings) Call(string className, string method, string signature, string args)
    {
        // The args text is Lua source, such as "3, 'a'", and is pasted behind the signature; when
        // it is empty the comma goes too, so that the call has no further argument. The Info
        // message with the call's parameters is expected whether the call succeeds or fails.
        using var cap = new LogCapture();
        var r = world.Lua($"return AndroidUtil.CallStaticMethod('{className}', '{method}', '{signature}'{(args.Length > 0 ? ", " + args : "")})");
        Assert.Contains($"CallStaticMethod(className:{className} methodName:{method} methodSignature:{signature})", cap.Messages(LogLevel.Info));
        return ((bool)r[0]!, r.Length > 1 ? r[1] : null, cap.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The columns are method, signature, Lua arguments, expected result and expected entry in
    /// world.Calls, where an empty text means that the entry is not checked. The takeLong row sends
    /// 2^40 and gets one more back, which a 32-bit step on the way would spoil.
    /// </summary>
    public static TheoryData<string, string, string, object?, string> Accepted() => new()
    {
        { "noop", "()V", "", null, "noop" },
        { "takesIntString", "(ILjava/lang/String;)Z", "3, 'a'", true, "takesIntString Int32:3 String:a" },
        { "takesIntString", "(ILjava/lang/String;)Z", "-7, nil", false, "takesIntString Int32:-7 null" },
        { "takeBool", "(Z)V", "true", null, "takeBool True" },
        { "takeLong", "(J)J", "1099511627776", 1099511627777L, "" },
        { "takeFloat", "(F)F", "0.75", 1.5d, "" },
        { "echo", "(Ljava/lang/String;)Ljava/lang/String;", "'hi'", "echo:hi", "" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void A_call_that_fits_its_signature_reaches_java_with_coerced_arguments(string method, string signature, string args, object? result, string seen)
    {
        var (ok, got, warnings) = Call(JavaWorld.Native, method, signature, args);

        Assert.True(ok);
        Assert.Equal(result, got);
        Assert.Empty(warnings);
        if (seen.Length > 0) Assert.Equal([seen], world.Calls);
    }

    /// <summary>
    /// The bad signatures and the wrong argument count are refused before Java is looked up.
    /// Arguments that cannot be coerced are reported under ErrorClassNotFound, like a missing
    /// class, after a warning that starts with 'CallInfo ex'. Examples are 1.5 or 4294967301 (2^32
    /// + 5) for I, nil for Z, and the Lua integer 2 for F. A known name with another signature
    /// counts as a missing method.
    /// </summary>
    [Theory]
    [InlineData(JavaWorld.Native, "takeDouble", "(D)V", "1.5", "ErrorTypeNotSupport", null)]
    [InlineData(JavaWorld.Native, "getDouble", "(I)D", "1", "ErrorInvalidSignature", null)]
    [InlineData(JavaWorld.Native, "takeObject", "(Ljava/lang/Object;)V", "nil", "ErrorInvalidSignature", null)]
    [InlineData(JavaWorld.Native, "two", "(II)V", "1", "ErrorInvalidSignature", "args num error: sig cnt:2 arg cnt:1")]
    [InlineData(JavaWorld.Native, "takesIntString", "(ILjava/lang/String;)Z", "1.5, 'a'", "ErrorClassNotFound", "[AndroidUtil] CallInfo ex:")]
    [InlineData(JavaWorld.Native, "takeBool", "(Z)V", "nil", "ErrorClassNotFound", "[AndroidUtil] CallInfo ex:")]
    [InlineData(JavaWorld.Native, "takeFloat", "(F)F", "2", "ErrorClassNotFound", "[AndroidUtil] CallInfo ex:")]
    [InlineData(JavaWorld.Native, "takesIntString", "(ILjava/lang/String;)Z", "4294967301, 'a'", "ErrorClassNotFound", "[AndroidUtil] CallInfo ex:")]
    [InlineData("com.test.Missing", "noop", "()V", "", "ErrorClassNotFound", "[AndroidUtil] CallInfo ex:")]
    [InlineData(JavaWorld.Native, "missing", "()V", "", "ErrorMethodNotFound", null)]
    [InlineData(JavaWorld.Native, "noop", "(I)V", "1", "ErrorMethodNotFound", null)]
    public void A_call_that_does_not_fit_gives_false_and_nil_and_names_its_error(
        string className, string method, string signature, string args, string error, string? firstWarning)
    {
        var (ok, got, warnings) = Call(className, method, signature, args);

        Assert.False(ok);
        Assert.Null(got);
        Assert.Empty(world.Calls);
        // The summary with the error code is the last warning. Where firstWarning is null it must
        // also be the sole one.
        Assert.Equal($"CallStaticMethod error:{className} {method} {signature} errorcode:{error}", warnings[^1]);
        if (firstWarning is not null) Assert.StartsWith(firstWarning, warnings[0]);
        else Assert.Single(warnings);
    }

    /// <summary>
    /// The lookup finds the method, so no error code is reported; the failure shows up when the
    /// static call itself raises NoSuchMethodError. The flag must still be false, and the one
    /// warning is 'AndroidUtil exec' without the summary line.
    /// </summary>
    [Fact]
    public void An_instance_method_passes_the_checks_but_its_failed_static_call_is_not_reported_as_success()
    {
        // Call hands back warnings only, so this second capture is there to see the exception
        // entry.
        using var cap = new LogCapture();

        var (ok, got, warnings) = Call(JavaWorld.Native, "size", "()I", "");

        Assert.False(ok);
        Assert.Null(got);
        Assert.Equal(["AndroidUtil exec"], warnings);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("NoSuchMethodError"));
    }

    [Fact]
    public void A_java_method_that_throws_gives_false_and_logs_its_error()
    {
        using var cap = new LogCapture();

        var (ok, _, warnings) = Call(JavaWorld.Native, "broken", "(Ljava/lang/String;)V", "'x'");

        Assert.False(ok);
        Assert.Equal(["AndroidUtil exec"], warnings);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("java side broke"));
    }

    /// <summary>
    /// V among the parameters takes no argument, so '(IV)Z' fits one value, and only the first
    /// letter after the bracket decides the result, so 'VXYZ' reads as V. An unsupported D is
    /// ErrorTypeNotSupport as a parameter but ErrorInvalidSignature as a result. Where no result
    /// letter is present, as in '(II', returnType reads TypeVoid.
    /// </summary>
    [Theory]
    [InlineData("(IV)Z", true, "ErrorOK", "TypeBoolean")]
    [InlineData("(I)VXYZ", true, "ErrorOK", "TypeVoid")]
    [InlineData("(I)Ljava/lang/String;", true, "ErrorOK", "TypeString")]
    [InlineData("(D)V", false, "ErrorTypeNotSupport", "TypeVoid")]
    [InlineData("([I)V", false, "ErrorTypeNotSupport", "TypeVoid")]
    [InlineData("(I)D", false, "ErrorInvalidSignature", "TypeInvalid")]
    [InlineData("(Ljava/lang/Object;)V", false, "ErrorInvalidSignature", "TypeVoid")]
    [InlineData("(Ljava/lang/String)V", false, "ErrorInvalidSignature", "TypeVoid")]
    [InlineData("I)V", false, "ErrorInvalidSignature", "TypeVoid")]
    [InlineData("()", false, "ErrorInvalidSignature", "TypeVoid")]
    [InlineData("(II", false, "ErrorInvalidSignature", "TypeVoid")]
    public void The_signature_check_reads_letters_the_bridge_supports(string signature, bool valid, string error, string result)
    {
        // Picks arguments to suit the signature: one null for the object and string forms, two
        // numbers for '(II', so that its missing bracket and not the count makes it fail, and one
        // number otherwise.
        object?[] args = signature.StartsWith("(Ljava", StringComparison.Ordinal) ? [null] : signature.StartsWith("(II", StringComparison.Ordinal) ? [1L, 2L] : [1L];
        var call = CallInfo.ForSignature(signature, args);

        Assert.Equal(valid, call.CheckMethodSignature());
        Assert.Equal(error, call.errorCode.ToString());
        Assert.Equal(result, call.returnType.ToString());
    }

    /// <summary>
    /// With nothing after the bracket the check throws instead of setting an error code. By then
    /// the long 5 has already been replaced by an int in args, so a caller that catches the
    /// exception finds the arguments changed.
    /// </summary>
    [Fact]
    public void A_signature_without_a_result_type_raises_after_the_arguments_are_coerced()
    {
        var call = CallInfo.ForSignature("(I)", 5L);

        Assert.Throws<FormatException>(() => call.CheckMethodSignature());
        Assert.Equal(5, call.args[0]);
    }

    [Fact]
    public void Coercion_narrows_integers_and_doubles_and_keeps_longs_booleans_and_texts()
    {
        var call = CallInfo.ForSignature("(IJFZLjava/lang/String;Ljava/lang/String;)V", -2L, long.MaxValue, 0.1d, false, "t", null);

        Assert.True(call.CheckMethodSignature());
        // The check writes the coerced values back into args. The comparison sees the boxed types:
        // -2L has become an int and 0.1d a float, while long.MaxValue stays a long and a null text
        // stays null.
        Assert.Equal<object?>([-2, long.MaxValue, 0.1f, false, "t", null], call.args);
    }
}
