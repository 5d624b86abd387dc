/*
 * Either constructor given null must throw with its own parameter's name; the casts choose the
 * overload, as a bare null fits both.
 */
using Reef.Graphics;

namespace Reef.Tests.Graphics.Shaders;

public sealed class MaterialTests
{
    [Fact]
    public void A_material_needs_a_shader_or_a_material_to_copy_and_names_the_missing_argument()
    {
        Assert.Equal("shader", Assert.Throws<ArgumentNullException>(() => new Material((Shader)null!)).ParamName);
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => new Material((Material)null!)).ParamName);
    }
}
