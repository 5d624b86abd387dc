/*
 * Checks ray, line and box casts as Lua scripts call them, along with the engine's own queries and
 * an attribute's name. The constructor resets the host, starts the Lua machine and uses it to
 * place three boxes on the x axis and to define show, which turns a cast's two results into one
 * string. The cast tests run a line of Lua and compare that string. Dispose resets the host again,
 * because the Lua machine and the physics settings are static state.
 */
using Reef.Core;
using Reef.Lua;

namespace Shoal.Tests.Common;

// The three casts from Lua, with the hit record as the second result and the defaults of left-out arguments.
[Collection(EngineCollection.Name)]
public sealed class PhysicUtilTests : IDisposable
{
    private readonly LuaVm vm;

    public PhysicUtilTests()
    {
        HostState.Reset();
        LuaEnvUtil.Init();
        // LuaEnv is nullable, so it is read after Init has run.
        vm = LuaEnvUtil.LuaEnv!;
        // A unit box at x = 5 on layer 0, one at x = 3 on layer 2 ("Ignore Raycast"), a trigger at x = 2.
        vm.DoString("""
            local function box(name, x, layer, trigger)
              local go = GameObject(name)
              go.transform.position = Vector3(x, 0, 0)
              go.layer = layer
              go:AddComponent(typeof(BoxCollider)).isTrigger = trigger
            end
            box('wall', 5, 0, false)
            box('hidden', 3, 2, false)
            box('zone', 2, 0, true)
            function show(ok, hit)
              if not ok then return 'miss' end
              return hit.collider.name .. ' ' .. string.format('%.2f', hit.distance)
            end
            """);
    }

    public void Dispose() => HostState.Reset();

    /// <summary>
    /// The near faces of the boxes lie at 4.5, 2.5 and 1.5. Mask -5 is -1 without the bit of layer
    /// 2 (value 4), so it skips "hidden"; trigger mode 1 skips "zone"; with both, "wall" is left at
    /// 4.50. Linecast's reach is set by its end point: 4.6 gets to the wall even with 1 as third
    /// argument, 4.4 misses even with 100. Boxcast takes half sizes: a box of half size 1 has its
    /// front at 1 and travels 4.5 - 1 = 3.50.
    /// </summary>
    [Theory]
    [InlineData("PhysicUtil.Raycast(Ray(Vector3(0, 0, 0), Vector3(1, 0, 0)))", "zone 1.50")]
    [InlineData("PhysicUtil.Raycast(Ray(Vector3(0, 0, 0), Vector3(1, 0, 0)), 100, -5, 1)", "wall 4.50")]
    [InlineData("PhysicUtil.Raycast(Ray(Vector3(0, 0, 0), Vector3(1, 0, 0)), 100, -1, 1)", "hidden 2.50")]
    [InlineData("PhysicUtil.Raycast(Ray(Vector3(0, 0, 0), Vector3(1, 0, 0)), 4, -5, 1)", "miss")]
    [InlineData("PhysicUtil.Raycast(Ray(Vector3(0, 0, 0), Vector3(-1, 0, 0)))", "miss")]
    [InlineData("PhysicUtil.Linecast(Vector3(0, 0, 0), Vector3(4.6, 0, 0), 1, -5, 1)", "wall 4.50")]
    [InlineData("PhysicUtil.Linecast(Vector3(0, 0, 0), Vector3(4.4, 0, 0), 100, -5, 1)", "miss")]
    [InlineData("PhysicUtil.Linecast(Vector3(0, 0, 0), Vector3(9, 0, 0))", "zone 1.50")]
    [InlineData("PhysicUtil.Boxcast(Vector3(0, 0, 0), Vector3(1, 1, 1), Vector3(1, 0, 0), Quaternion.identity, 100, -5, 1)", "wall 3.50")]
    [InlineData("PhysicUtil.Boxcast(Vector3(0, 0, 0), Vector3(1, 1, 1), Vector3(1, 0, 0), Quaternion.identity)", "zone 0.50")]
    [InlineData("PhysicUtil.Boxcast(Vector3(0, 0, 0), Vector3(1, 1, 1), Vector3(1, 0, 0), Quaternion.identity, 2, -5, 1)", "miss")]
    public void A_cast_answers_whether_it_hit_and_the_hit_record(string call, string expected)
    {
        // As the last argument, the call passes both its results on to show.
        Assert.Equal(expected, (string)vm.DoString("return show(" + call + ")")[0]!);
    }

    [Fact]
    public void Trigger_mode_zero_follows_the_global_setting()
    {
        // With the setting off, mode 0 skips the trigger and reaches "wall", while mode 2 still
        // hits "zone".
        Reef.Physics.Physics.queriesHitTriggers = false;
        Assert.Equal("wall 4.50", (string)vm.DoString("return show(PhysicUtil.Raycast(Ray(Vector3(0, 0, 0), Vector3(1, 0, 0)), 100, -5, 0))")[0]!);
        Assert.Equal("zone 1.50", (string)vm.DoString("return show(PhysicUtil.Raycast(Ray(Vector3(0, 0, 0), Vector3(1, 0, 0)), 100, -5, 2))")[0]!);
    }

    [Fact]
    public void The_engine_queries_answer_Lua_with_the_hit_as_a_second_result()
    {
        Assert.Equal("zone 1.50", (string)vm.DoString("return show(Physics.Raycast(Vector3(0, 0, 0), Vector3(1, 0, 0)))")[0]!);
        Assert.Equal("wall 4.50",
            (string)vm.DoString("return show(Physics.Linecast(Vector3(0, 0, 0), Vector3(9, 0, 0), -5, QueryTriggerInteraction.Ignore))")[0]!);
        vm.DoString("local go = GameObject('fish') go:AddComponent(typeof(CircleCollider2D))");
        Assert.Equal("fish", (string)vm.DoString("return Physics2D.OverlapPoint(Vector2(0.2, 0.2)).name")[0]!);
        // The 2D ray returns the hit record itself, without a leading boolean, so show cannot be
        // used here.
        Assert.Equal("fish", (string)vm.DoString("local h = Physics2D.Raycast(Vector2(-5, 0), Vector2(1, 0)) return h.collider.name")[0]!);
    }

    [Fact]
    public void EditorButtonAttribute_keeps_its_name()
    {
        Assert.Equal("Bake", new EditorButtonAttribute("Bake").Name);
        Assert.Null(new EditorButtonAttribute().Name);
        Assert.IsAssignableFrom<PropertyAttribute>(new EditorButtonAttribute());
        Assert.Equal("Bake", (string)vm.DoString("return EditorButtonAttribute('Bake').Name")[0]!);
    }
}
