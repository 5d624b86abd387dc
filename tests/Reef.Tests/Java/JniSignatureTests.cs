using Reef.Java;

namespace Reef.Tests.Java;

public sealed class JniSignatureTests
{
    [Theory]
    [InlineData("()V", "", "V")]
    [InlineData("(ILjava/lang/String;)Z", "I|Ljava/lang/String;", "Z")]
    [InlineData("([I[[Ljava/lang/String;JFD)Ljava/lang/Object;", "[I|[[Ljava/lang/String;|J|F|D", "Ljava/lang/Object;")]
    [InlineData("(BCS)[B", "B|C|S", "[B")]
    public void Well_formed_signatures_split_into_parameters_and_result(string signature, string parameters, string result)
    {
        Assert.True(JniSignature.TryParse(signature, out var ps, out var r));
        Assert.Equal(parameters, string.Join("|", ps));
        Assert.Equal(result, r);
    }

    [Theory]
    [InlineData("")]
    [InlineData("V")]
    [InlineData("(I")]
    [InlineData("(I)")]
    [InlineData("(IV)Z")]
    [InlineData("(I)VXYZ")]
    [InlineData("(Ljava/lang/String)V")]
    [InlineData("(L;)V")]
    [InlineData("([V)V")]
    [InlineData("(X)V")]
    [InlineData("()[V")]
    public void Malformed_signatures_are_refused(string signature)
    {
        Assert.False(JniSignature.TryParse(signature, out _, out _));
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void Argument_values_map_to_their_descriptors(object? value, string? descriptor)
    {
        Assert.Equal(descriptor, JniSignature.DescriptorOf(value));
    }

    public static TheoryData<object?, string?> Values() => new()
    {
        { true, "Z" }, { (sbyte)1, "B" }, { 'c', "C" }, { (short)1, "S" }, { 1, "I" }, { 1L, "J" }, { 1f, "F" },
        { 1d, "D" }, { "s", "Ljava/lang/String;" }, { new[] { 1, 2 }, "[I" }, { new[] { "a" }, "[Ljava/lang/String;" },
        { null, null },
    };

    [Fact]
    public void A_value_with_no_java_type_is_an_illegal_argument()
    {
        var e = Assert.Throws<JavaException>(() => JniSignature.DescriptorOf(new Uri("http://127.0.0.1/")));
        Assert.Equal("java.lang.IllegalArgumentException", e.JavaClassName);
    }
}
