/*
 * Runs Lua scripts that build small physics scenes, steps the engine, and compares the messages
 * heard in Lua with an expected sequence. The constructor starts the shared Lua machine and
 * defines note, which makes recording handlers, and take, which returns and clears the record. Run
 * and the LuaFullBehaviour test move the objects before each step and take the record after it, so
 * each entry belongs to one frame. A frame without messages is written as a dash.
 */
using Reef.Core;
using Reef.Lua;

namespace Shoal.Tests.Gameplay;

// The fixed step's contact and trigger messages reach Lua: through ColliderCollision's handlers and through a
// LuaFullBehaviour's table. A kinematic "mover" 0.2 wide is moved 0.4 a frame from x = -2.9 through a unit trigger
// box "zone" at the origin: it overlaps from frame 7 to frame 9 and has left at frame 10.
[Collection(EngineCollection.Name)]
public sealed class PhysicsBridgeTests : IDisposable
{
    /// <summary>
    /// Half the mover's width is 0.1 and the zone reaches from -0.5 to 0.5, so they overlap while
    /// the mover's centre lies within 0.6 of the origin.
    /// </summary>
    private const string Mover = """
        mover = GameObject("mover")
        mover:AddComponent(typeof(Rigidbody)).isKinematic = true
        mover:AddComponent(typeof(BoxCollider)).size = Vector3(0.2, 0.2, 0.2)
        zone = GameObject("zone")
        zone:AddComponent(typeof(BoxCollider)).isTrigger = true
        """;

    public PhysicsBridgeTests()
    {
        HostState.Reset();
        LuaEnvUtil.Init();
        Vm = LuaEnvUtil.LuaEnv!;
        // note picks the last argument it receives: select('#', ...) gives the count, and select
        // with that count gives the final value. Arguments that come before the collider therefore
        // don't matter, but a call with none would raise an error.
        Vm.DoString("""
            got = {}
            function note(tag) return function(...) local a = select(select('#', ...), ...); got[#got + 1] = tag .. ':' .. a.name end end
            function take() local s = table.concat(got, ' '); got = {}; return s end
            """);
    }

    private LuaVm Vm { get; }

    public void Dispose() => HostState.Reset();

    [Fact]
    public void ColliderCollision_hands_trigger_enter_stay_and_exit_to_its_Lua_handlers()
    {
        // The newline between the parts is needed: a raw string has none at its end, so the last
        // word of Mover would run into the first word of this script.
        Vm.DoString(Mover + "\n" + """
            cc = zone:AddComponent(typeof(ColliderCollision))
            cc:OnTrigEnter(note('enter')) cc:OnTrigStay(note('stay')) cc:OnTrigExit(note('exit'))
            """);

        Assert.Equal("- - - - - - enter:mover stay:mover stay:mover exit:mover - -", Run());
    }

    [Fact]
    public void ColliderCollision_hands_a_landing_ball_its_contact_record()
    {
        // The floor is 1 high and centred at the origin, so its top is at 0.5, below the ball at
        // 1.5. The handler writes the other collider's name and the contact count, not just the
        // fact of a hit.
        Vm.DoString("""
            floor = GameObject("floor")
            floor:AddComponent(typeof(BoxCollider)).size = Vector3(10, 1, 10)
            ball = GameObject("ball")
            ball.transform.position = Vector3(0, 1.5, 0)
            ball:AddComponent(typeof(Rigidbody))
            ball:AddComponent(typeof(SphereCollider))
            cc = ball:AddComponent(typeof(ColliderCollision))
            cc:OnCollEnter(function(c) got[#got + 1] = 'enter:' .. c.collider.name .. ':' .. c.contactCount end)
            """);

        // Forty steps of 0.02 s give 0.8 s to fall and settle. A second enter message in that time
        // would show up as an extra entry in the record.
        for (var i = 0; i < 40; i++) Engine.Step(0.02f);

        Assert.Equal("enter:floor:1", Take());
    }

    [Fact]
    public void LuaFullBehaviour_forwards_3D_and_2D_trigger_events_to_its_table()
    {
        Vm.DoString(Mover + "\n" + """
            mover2 = GameObject("mover2")
            mover2:AddComponent(typeof(Rigidbody2D)).bodyType = RigidbodyType2D.Kinematic
            mover2:AddComponent(typeof(CircleCollider2D)).radius = 0.1
            zone:AddComponent(typeof(BoxCollider2D)).isTrigger = true
            comp = zone:AddComponent(typeof(LuaFullBehaviour))
            comp:AttachLuaBehavior({
              OnTriggerEnter = note('enter'), OnTriggerStay = note('stay'), OnTriggerExit = note('exit'),
              OnTriggerEnter2D = note('enter2D'), OnTriggerStay2D = note('stay2D'), OnTriggerExit2D = note('exit2D'),
            })
            comp:InitAllLuaFunction()
            """);

        var seen = new List<string>();
        // The circle's radius of 0.1 equals the mover's half width and both get the same x, so the
        // 2D and 3D events must fall in the same frames.
        for (var k = 0; k < 11; k++)
        {
            Vm.DoString($"mover.transform.position = Vector3({-2.9f + 0.4f * k}, 0, 0) mover2.transform.position = Vector3({-2.9f + 0.4f * k}, 0, 0)");
            Engine.Step(0.02f);
            var s = Take();
            seen.Add(s.Length == 0 ? "-" : s);
        }

        // The 3D world was made first, so its step and messages come first in each fixed step.
        Assert.Equal(
            "- | - | - | - | - | - | enter:mover enter2D:mover2 | stay:mover stay2D:mover2 | stay:mover stay2D:mover2 | exit:mover exit2D:mover2 | -",
            string.Join(" | ", seen));
    }

    /// <summary>
    /// Sets the position by script before each step. At k = 6 the centre is at -0.5, which gives
    /// enter; k = 7 and 8 give stay at -0.1 and 0.3; at k = 9 it is 0.7, beyond 0.6, which gives
    /// exit.
    /// </summary>
    private string Run()
    {
        var seen = new List<string>();
        for (var k = 0; k < 12; k++)
        {
            Vm.DoString($"mover.transform.position = Vector3({-2.9f + 0.4f * k}, 0, 0)");
            Engine.Step(0.02f);
            var s = Take();
            seen.Add(s.Length == 0 ? "-" : s);
        }
        return string.Join(" ", seen);
    }

    private string Take() => (string)Vm.DoString("return take()")[0]!;
}
