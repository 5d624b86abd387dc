/*
 * Runs short Lua chunks against the engine's value types and compares what they return, mostly as
 * one line of text. The export list is registered once for the process, then each test gets its
 * own machine with a global "t", the transform of a fresh object at the origin. The cases cover
 * copying across the language border, members that change a value in place, operators and
 * equality, and the identity of transforms that scripts hold.
 */
using Reef.Core;
using Reef.Lua;
using Reef.Mathematics;
using Reef.Scripting;
using Reef.Tests.Core;

namespace Reef.Tests.Scripting;

/// <summary>The engine's value types as scripts use them, on a machine with the engine's export list.</summary>
public sealed class ReefLuaExportsTests : EngineTest, IDisposable
{
    /// <summary>
    /// Static and lazy because the test runner builds a new instance of this class for each case,
    /// while the registration is shared by them. Reading Value runs the body the first time and
    /// afterwards returns the stored result.
    /// </summary>
    private static readonly Lazy<bool> Exported = new(() =>
    {
        LuaExports.Register(new ReefLuaExports());
        return true;
    });

    private readonly LuaVm vm;

    public ReefLuaExportsTests()
    {
        // Forces the registration before the machine is created, so that the machine starts with
        // the exports in place.
        _ = Exported.Value;
        vm = new LuaVm();
        vm.Global.Set("t", new GameObject("fish").transform);
    }

    /// <summary>
    /// Listing IDisposable again on the class sends the runner's dispose call here. The plain
    /// Dispose call below binds to the inherited method, since an explicit implementation can't be
    /// called by its simple name, so this does not recurse. The machine goes first, while the
    /// engine state set up by the base class is still there.
    /// </summary>
    void IDisposable.Dispose()
    {
        vm.Dispose();
        Dispose();
    }

    /// <summary>
    /// Joins the returned values with spaces. Numbers are rounded to three decimals in the
    /// invariant culture, which hides float noise: 0.6 held as a float widens to 0.60000002 and
    /// still prints as "0.6". Booleans print the .NET way, "True" and "False".
    /// </summary>
    private string Run(string chunk) =>
        string.Join(" ", vm.DoString(chunk).Select(v => v switch
        {
            null => "nil",
            double d => d.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture),
            _ => v.ToString(),
        }));

    /// <summary>
    /// In "t.position.x = 5" the write lands on a temporary copy that is then dropped, so the next
    /// read still gives 0. In the bounds case the size stays 2 while the centre moves to 1, so x
    /// runs from 0 to 2.
    /// </summary>
    [Theory]
    // A value read from the engine is a copy: changing it moves nothing until it is assigned back.
    [InlineData("t.localPosition = Vector3(1, 2, 3) local p = t.localPosition p.x = 9 return p.x, t.localPosition.x", "9 1")]
    [InlineData("local p = t.localPosition p.x = 9 t.localPosition = p return t.localPosition.x, t.position.x", "9 9")]
    [InlineData("t.position.x = 5 return t.position.x", "0")]
    [InlineData("local a = t.localPosition local b = t.localPosition a.y = 4 return b.y, rawequal(a, b)", "0 False")]
    [InlineData("local r = t.rotation r:Set(0, 0, 1, 0) return t.rotation.z, r.z", "0 1")]
    [InlineData("t.localScale = Vector3(2, 2, 2) local s = t.localScale s:Scale(Vector3(3, 1, 1)) return s.x, t.localScale.x", "6 2")]
    // Each engine value type keeps a field written from Lua, and crosses back typed.
    [InlineData("local v = Vector2(1, 2) v.y = 7 return v.x, v.y, Vector2.Distance(v, Vector2(1, 0))", "1 7 7")]
    [InlineData("local v = Vector4(1, 2, 3, 4) v.w = 8 return v.w, Vector4.Dot(v, Vector4(0, 0, 0, 1))", "8 8")]
    [InlineData("local c = Color(1, 0.5, 0, 1) c.g = 0.25 return c.r, c.g, c.a", "1 0.25 1")]
    [InlineData("local c = Color32(10, 20, 30, 255) c.r = 200 return c.r, c.g", "200 20")]
    [InlineData("local r = Rect(0, 0, 2, 2) r.width = 5 return r.xMax, r:Contains(Vector2(4, 1))", "5 True")]
    [InlineData("local b = Bounds(Vector3(0, 0, 0), Vector3(2, 2, 2)) b.center = Vector3(1, 0, 0) return b.max.x, b.min.x", "2 0")]
    public void ValuesCrossByCopyAndKeepTheirFieldWrites(string chunk, string expected) => Assert.Equal(expected, Run(chunk));

    [Fact]
    public void A_rect_transform_that_replaces_a_plain_one_is_what_scripts_read_next()
    {
        // Lua keeps the transform it read for an object and its components; the replacement must reach all of them.
        var r = vm.DoString("""
            local go = GameObject("ui")
            local cam = go:AddComponent(typeof(Camera))
            local old = go.transform
            local seen = rawequal(cam.transform, old) and rawequal(old.transform, old) and rawequal(cam.gameObject, go)
            local rect = go:AddComponent(typeof(RectTransform))
            return seen, rawequal(go.transform, rect), rawequal(cam.transform, rect), rawequal(old.transform, rect),
              rawequal(rect.transform, rect), rawequal(old, rect)
            """);
        // The last value is false because the old transform stays a separate object in Lua, even
        // though its own "transform" member now leads to the replacement.
        Assert.Equal(new object?[] { true, true, true, true, true, false }, r);
    }

    /// <summary>
    /// These calls must change the script's own value and not a temporary. Indexes count from 0 as
    /// in C#, not from 1 as in Lua tables, so v[2] is z. Encapsulating x = 5 moves the upper bound
    /// from 1 to 5.
    /// </summary>
    [Theory]
    [InlineData("local v = Vector3(1, 2, 3) v:Set(4, 5, 6) return v.x, v.y, v.z", "4 5 6")]
    [InlineData("local n = Vector3(3, 0, 0) n:Normalize() return n.x", "1")]
    [InlineData("local v = Vector3(1, 2, 3) v[0] = 9 v[2] = 7 return v.x, v.z, v[0]", "9 7 9")]
    [InlineData("local b = Bounds(Vector3(0, 0, 0), Vector3(2, 2, 2)) b:Encapsulate(Vector3(5, 0, 0)) return b.max.x", "5")]
    [InlineData("local q = Quaternion(0, 0, 0, 1) q:Set(0, 0, 1, 0) return q.z, q.w", "1 0")]
    [InlineData("local v = Vector2(3, 4) v:Normalize() return v.x, v.y", "0.6 0.8")]
    public void MembersThatChangeAValueChangeTheScriptsValue(string chunk, string expected) => Assert.Equal(expected, Run(chunk));

    /// <summary>
    /// A number may stand on either side of a vector. Scaling a colour scales alpha too, so 1
    /// becomes 0.5. Equality compares components, as the two sides are separate objects, and
    /// comparing different types gives false without an error.
    /// </summary>
    [Theory]
    [InlineData("local v = Vector3(1, 2, 3) + Vector3(1, 1, 1) return v.x, v.y, v.z", "2 3 4")]
    [InlineData("local v = Vector3(1, 2, 3) - Vector3(1, 1, 1) return v.x, v.y, v.z", "0 1 2")]
    [InlineData("local v = Vector3(1, 2, 3) * 2 return v.x, v.y, v.z", "2 4 6")]
    [InlineData("local v = 2 * Vector3(1, 2, 3) return v.x, v.y, v.z", "2 4 6")]
    [InlineData("local v = Vector3(2, 4, 6) / 2 return v.x, v.y, v.z", "1 2 3")]
    [InlineData("local v = -Vector3(1, -2, 3) return v.x, v.y, v.z", "-1 2 -3")]
    [InlineData("local v = Vector2(1, 2) + Vector2(3, 4) return v.x, v.y", "4 6")]
    [InlineData("local v = Quaternion.identity * Vector3(1, 0, 0) return v.x, v.y, v.z", "1 0 0")]
    [InlineData("local q = Quaternion.identity * Quaternion.identity return q.w", "1")]
    [InlineData("local c = Color(1, 0.5, 0, 1) * 0.5 return c.r, c.g, c.a", "0.5 0.25 0.5")]
    [InlineData("return Vector3(1, 2, 3) == Vector3(1, 2, 3), Vector3(1, 2, 3) == Vector3(1, 2, 4), Vector3(1, 2, 3) ~= Vector3(1, 2, 3)", "True False False")]
    [InlineData("return t.localPosition == Vector3.zero, Vector2(1, 0) == Vector3(1, 0, 0), Color.white == Color(1, 1, 1, 1)", "True False True")]
    public void OperatorsAndEqualityOfTheEngineTypesWorkInLua(string chunk, string expected) => Assert.Equal(expected, Run(chunk));
}
