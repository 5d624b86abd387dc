/*
 * Checks how LuaBehaviour and LuaFullBehaviour forward engine events to functions of an attached
 * Lua table. Most tests call GameMachineWith, which starts the game machine, loads the recorder,
 * adds a component and attaches a recording table, then step frames or send events and compare the
 * text that Take returns. Attaching comes before InitAllLuaFunction, which copies the table's
 * functions into the component's slots. C# and Lua meet in the machine's globals: comp is the
 * component, t its table, events the record and other an optional marker object. The plain kind
 * forwards while a table is attached; the full kind also throttles Update and LateUpdate by game
 * time.
 */
using Reef.Core;
using Reef.Lua;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Host;

/// <summary>
/// Shares its collection with the launcher tests, so xUnit does not run the two classes at the same
/// time on the same static engine state.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LuaBehaviourTests : IDisposable
{
    // A power of two, so game time stays exact where a test counts frames against an interval.
    private const float Dt = 1f / 32f;

    // Records every forwarded event as "Name[:arg...]", marking a first argument that is not the component.
    private const string Recorder = """
        events = {}
        function recorder(names)
          local t = {}
          for _, n in ipairs(names) do
            t[n] = function(self, ...)
              local e = n
              if not rawequal(self, comp) then e = e .. "!self" end
              for i = 1, select('#', ...) do
                local v = (select(i, ...))
                if other ~= nil and rawequal(v, other) then v = "other" end
                e = e .. ":" .. tostring(v)
              end
              events[#events + 1] = e
            end
          end
          return t
        end
        function take()
          local s = table.concat(events, " ")
          events = {}
          return s
        end
        """;

    /// <summary>
    /// Lua source for a table constructor, pasted into the recorder call, so it has to stay valid
    /// Lua. The names are matched by exact spelling.
    /// </summary>
    private const string AllBasicEvents = """
        { "Awake", "Start", "Update", "FixedUpdate", "LateUpdate", "OnApplicationFocus", "OnApplicationPause",
          "OnApplicationQuit", "OnBecameInvisible", "OnBecameVisible", "OnDestroy", "OnDisable", "OnEnable", "OnGUI",
          "OnValidate", "OnTransformChildrenChanged", "OnTransformParentChanged" }
        """;

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one of them. The reset
    /// comes first and the exports after it, ahead of any machine a test creates; the forwarders
    /// are extension methods, so they are registered separately from the types.
    /// </summary>
    public LuaBehaviourTests()
    {
        HostFixture.ResetAll();
        LuaExports.Add(typeof(LuaBehaviour));
        LuaExports.Add(typeof(LuaFullBehaviour));
        LuaExports.Add(typeof(Injection));
        LuaExports.AddExtensions(typeof(LuaBehaviourForwarders));
    }

    /// <summary>
    /// xUnit calls this even when the test failed, so a time scale left at 0 halfway through a test
    /// does not stop game time for the next one.
    /// </summary>
    public void Dispose()
    {
        Time.timeScale = 1f;
        HostFixture.ResetAll();
    }

    /// <summary>The game machine with the recorder, and a component of <paramref name="kind"/> on "host" as the global "comp".</summary>
    private static LuaVm GameMachineWith(string kind, string names = AllBasicEvents, bool init = true)
    {
        // Order matters here: the recorder must be loaded before recorder() is called, and the
        // table attached before InitAllLuaFunction, which only logs an error when there is none.
        // With init false the slots stay empty for the test to fill.
        LuaEnvUtil.Init();
        var vm = LuaEnvUtil.LuaEnv!;
        vm.DoString(Recorder);
        vm.DoString($"""
            host = GameObject("host")
            comp = host:AddComponent(typeof({kind}))
            t = recorder({names})
            comp:AttachLuaBehavior(t)
            {(init ? "comp:InitAllLuaFunction()" : "")}
            """);
        return vm;
    }

    /// <summary>
    /// Reading also empties the record, so each call returns only what was forwarded since the
    /// previous one, and an empty string when nothing was.
    /// </summary>
    private static string Take(LuaVm vm) => (string)vm.DoString("return take()")[0]!;

    private static T Comp<T>(LuaVm vm) where T : LuaBehaviour => vm.Global.Get<T>("comp")!;

    /// <summary>
    /// The default step of 1/32 s adds up exactly in binary, so 8 frames are exactly 0.25 s; a test
    /// that needs another frame rate passes its own step.
    /// </summary>
    private static void Frames(int n, float dt = Dt)
    {
        for (var i = 0; i < n; i++) Engine.Step(dt);
    }

    [Fact]
    public void Events_sent_before_a_table_is_attached_are_not_forwarded_and_the_frame_events_follow_once_it_is()
    {
        var vm = GameMachineWith(nameof(LuaBehaviour));
        // Creation and enable ran inside AddComponent, before the table came.
        Assert.Equal("", Take(vm));

        // 1/32 s frames against 0.02 s fixed steps: the first frame's fixed step comes before the start step, the
        // second frame has two.
        Frames(2);
        // Frame one brings 0.03125 s, one fixed step, and leaves 0.01125 s; frame two raises that
        // to 0.0425 s, enough for two steps. The first fixed step is missing from the text because
        // the component had not started, so FixedUpdate first shows up in frame two.
        Assert.Equal("Start Update LateUpdate OnGUI FixedUpdate FixedUpdate Update LateUpdate OnGUI", Take(vm));
    }

    [Fact]
    public void Life_cycle_and_application_events_reach_the_table_with_the_component_first()
    {
        // The per-frame events are left out of the table, so the one frame stepped below adds
        // nothing but the events of the destruction.
        var vm = GameMachineWith(nameof(LuaBehaviour), names: """
            { "OnEnable", "OnDisable", "OnApplicationFocus", "OnApplicationPause", "OnApplicationQuit",
              "OnBecameVisible", "OnBecameInvisible", "OnTransformParentChanged", "OnTransformChildrenChanged", "OnDestroy" }
            """);
        var comp = Comp<LuaBehaviour>(vm);
        var host = comp.gameObject;

        comp.enabled = false;
        comp.enabled = true;
        Application.NotifyFocus(false);
        Application.NotifyFocus(true);
        Application.NotifyPause(true);
        Application.NotifyPause(false);
        comp.NotifyVisibility(true);
        comp.NotifyVisibility(false);
        host.transform.SetParent(new GameObject("parent").transform);
        new GameObject("child").transform.SetParent(host.transform);
        Application.NotifyQuitting();
        // Destruction is carried out during the next frame, which is why OnDisable and OnDestroy
        // stand after OnApplicationQuit in the expected text.
        Object.Destroy(host);
        Frames(1);

        Assert.Equal(
            "OnDisable OnEnable OnApplicationFocus:false OnApplicationFocus:true OnApplicationPause:true " +
            "OnApplicationPause:false OnBecameVisible OnBecameInvisible OnTransformParentChanged " +
            "OnTransformChildrenChanged OnApplicationQuit OnDisable OnDestroy",
            Take(vm));
    }

    [Fact]
    public void Attaching_ties_the_table_to_the_component_and_stores_it_as_self()
    {
        var vm = GameMachineWith(nameof(LuaBehaviour));
        // rawequal skips metamethods, so these checks prove that it is the very same object on
        // both sides and not merely an equal one.
        var results = vm.DoString("""
            return rawequal(t.self, comp), rawequal(getuservalue(comp), t),
                   rawequal(comp:GetLuaInstance(), t), rawequal(comp:GetCSharpBehavior(), comp)
            """);
        Assert.Equal([true, true, true, true], results);
    }

    [Fact]
    public void Without_a_game_machine_the_table_is_attached_but_gets_no_self()
    {
        // This machine is made directly, without LuaEnvUtil.Init, so it is not the game machine
        // that attaching relies on to store self.
        using var vm = LuaMachines.Create();
        vm.DoString(Recorder);
        vm.DoString($"""
            host = GameObject("host")
            comp = host:AddComponent(typeof(LuaBehaviour))
            t = recorder({AllBasicEvents})
            comp:AttachLuaBehavior(t)
            comp:InitAllLuaFunction()
            """);
        Assert.Equal([true, true], vm.DoString("return t.self == nil, rawequal(comp:GetLuaInstance(), t)"));
        Frames(1);
        // The recorder would add "!self" if the first argument were not the component, so
        // forwarding passes the component even though the table has no self field.
        Assert.Equal("Start Update LateUpdate OnGUI", Take(vm));
    }

    [Fact]
    public void A_game_machine_without_setuservalue_leaves_the_table_without_self()
    {
        LuaEnvUtil.Init();
        var vm = LuaEnvUtil.LuaEnv!;
        // The function is removed before the component is attached. Attaching must still finish
        // without an error, since the check below runs in the same machine.
        vm.DoString("""
            setuservalue = nil
            t = {}
            comp = GameObject("host"):AddComponent(typeof(LuaBehaviour))
            comp:AttachLuaBehavior(t)
            """);
        Assert.Equal([true], vm.DoString("return t.self == nil"));
    }

    [Fact]
    public void A_table_without_Update_leaves_the_slot_empty_and_nothing_is_forwarded()
    {
        // Update has no entry in the table, so its slot stays nil and three frames leave three
        // LateUpdate entries with nothing between them.
        var vm = GameMachineWith(nameof(LuaBehaviour), names: """{ "LateUpdate" }""");
        Frames(3);
        Assert.Equal("LateUpdate LateUpdate LateUpdate", Take(vm));
        Assert.Equal([true, true], vm.DoString("""return comp:GetLuaCallback("Update") == nil, comp:GetLuaCallback("LateUpdate") ~= nil"""));
    }

    [Fact]
    public void Slots_are_read_with_ordinary_look_up_so_a_class_table_passes_its_functions_on()
    {
        LuaEnvUtil.Init();
        var vm = LuaEnvUtil.LuaEnv!;
        vm.DoString(Recorder);
        // The attached table is itself empty and Update is found only through __index, so a raw
        // read while filling the slots would leave Update unset.
        vm.DoString("""
            local base = recorder({ "Update" })
            t = setmetatable({}, { __index = base })
            comp = GameObject("host"):AddComponent(typeof(LuaBehaviour))
            comp:AttachLuaBehavior(t)
            comp:InitAllLuaFunction()
            """);
        Frames(2);
        Assert.Equal("Update Update", Take(vm));
    }

    /// <summary>
    /// The last column says whether that kind has the slot. Names are case-sensitive, so "update"
    /// is unknown, and OnTriggerEnter and Reset exist only on the full kind.
    /// </summary>
    [Theory]
    [InlineData(nameof(LuaBehaviour), "Update", true)]
    [InlineData(nameof(LuaBehaviour), "OnGUI", true)]
    [InlineData(nameof(LuaBehaviour), "OnTriggerEnter", false)]
    [InlineData(nameof(LuaBehaviour), "Reset", false)]
    [InlineData(nameof(LuaBehaviour), "update", false)]
    [InlineData(nameof(LuaBehaviour), "Bogus", false)]
    [InlineData(nameof(LuaFullBehaviour), "Update", true)]
    [InlineData(nameof(LuaFullBehaviour), "OnDestroy", true)]
    [InlineData(nameof(LuaFullBehaviour), "OnTriggerEnter", true)]
    [InlineData(nameof(LuaFullBehaviour), "OnTriggerEnter2D", true)]
    [InlineData(nameof(LuaFullBehaviour), "Reset", true)]
    [InlineData(nameof(LuaFullBehaviour), "OnMouseDown", false)]
    [InlineData(nameof(LuaFullBehaviour), "Bogus", false)]
    public void SetLuaCallback_answers_whether_the_component_has_the_slot_and_GetLuaCallback_reads_it_back(string kind, string eventName, bool hasSlot)
    {
        var vm = GameMachineWith(kind, names: "{}");
        // Clearing with nil also answers whether the slot exists. Without a slot the read gives
        // nil, which is not f, so the second result is false as well; the fourth is true in every
        // row, because the slot is either cleared or absent.
        var results = vm.DoString($"""
            local f = function() end
            local set = comp:SetLuaCallback("{eventName}", f)
            local read = rawequal(comp:GetLuaCallback("{eventName}"), f)
            local cleared = comp:SetLuaCallback("{eventName}", nil)
            return set, read, cleared, comp:GetLuaCallback("{eventName}") == nil
            """);
        Assert.Equal([hasSlot, hasSlot, hasSlot, true], results);
    }

    [Fact]
    public void A_full_component_has_all_fifty_seven_slots_filled_from_the_table()
    {
        var names = LuaBehaviour.EventNames.Concat(LuaFullBehaviour.FullEventNames).ToArray();
        // Distinct counts a name found in both lists once, so an event moved into the wrong list
        // as a duplicate does not raise the number.
        Assert.Equal(57, names.Distinct().Count());
        var list = "{ " + string.Join(", ", names.Select(n => "\"" + n + "\"")) + " }";
        var vm = GameMachineWith(nameof(LuaFullBehaviour), names: list);
        // The doubled dollar sign makes single braces plain Lua and double braces an insertion.
        // The script returns the names that failed, so a failing test shows which slots are wrong.
        var missing = vm.DoString($$"""
            local missing = {}
            for _, n in ipairs({{list}}) do
              if not rawequal(comp:GetLuaCallback(n), t[n]) then missing[#missing + 1] = n end
            end
            return table.concat(missing, " ")
            """);
        Assert.Equal([""], missing);
    }

    [Fact]
    public void OnConnectedToServer_is_filled_and_readable_but_nothing_calls_it()
    {
        var vm = GameMachineWith(nameof(LuaFullBehaviour), names: """{ "OnConnectedToServer", "OnControllerColliderHit" }""");
        Frames(3);
        Assert.Equal([true, true], vm.DoString("""
            return rawequal(comp:GetLuaCallback("OnConnectedToServer"), t.OnConnectedToServer),
                   rawequal(comp:GetLuaCallback("OnControllerColliderHit"), t.OnControllerColliderHit)
            """));
        Assert.Equal("", Take(vm));
    }

    [Fact]
    public void The_further_forwarders_of_a_full_component_pass_their_arguments_after_the_component()
    {
        // These two have slots but are not called as forwarders here; the test before this one
        // covers them.
        var names = LuaFullBehaviour.FullEventNames.Where(n => n is not ("OnConnectedToServer" or "OnControllerColliderHit")).ToArray();
        var list = "{ " + string.Join(", ", names.Select(n => "\"" + n + "\"")) + " }";
        var vm = GameMachineWith(nameof(LuaFullBehaviour), names: list);
        var other = new GameObject("other");
        vm.Global.Set("other", other);

        // For { nil, nil } the length is 0, so OnRenderImage is called with no arguments at all
        // and still records "nil:nil": parameters the script leaves out arrive as nil. The same
        // holds for events without an entry in args.
        vm.DoString($$"""
            local args = {
              OnJointBreak = { 2.5 }, OnParticleCollision = { other }, OnRenderImage = { nil, nil },
              OnCollisionEnter = { "contact" }, OnTriggerExit2D = { other },
            }
            for _, n in ipairs({{list}}) do
              local a = args[n] or {}
              comp[n](comp, table.unpack(a, 1, #a))
            end
            """);

        // The listed names take one parameter and show a single nil, while the last arm covers
        // events without parameters. No argument text contains a space, so splitting the record at
        // spaces gives one item per event.
        var expected = names.Select(n => n switch
        {
            "OnJointBreak" => "OnJointBreak:2.5",
            "OnParticleCollision" => "OnParticleCollision:other",
            "OnRenderImage" => "OnRenderImage:nil:nil",
            "OnCollisionEnter" => "OnCollisionEnter:contact",
            "OnTriggerExit2D" => "OnTriggerExit2D:other",
            "OnCollisionEnter2D" or "OnCollisionExit" or "OnCollisionExit2D" or "OnCollisionStay" or "OnCollisionStay2D"
                or "OnJointBreak2D" or "OnTriggerEnter" or "OnTriggerEnter2D" or "OnTriggerExit" or "OnTriggerStay"
                or "OnTriggerStay2D" => n + ":nil",
            _ => n,
        });
        Assert.Equal(expected, Take(vm).Split(' '));
    }

    [Fact]
    public void Forwarders_named_like_the_engine_call_ins_are_callable_from_Lua()
    {
        var vm = GameMachineWith(nameof(LuaBehaviour));
        // OnDestroy comes last because forwarding it empties the Start, Update and OnDestroy
        // slots, after which the Update call would record nothing.
        vm.DoString("""
            comp:OnEnable()
            comp:OnApplicationPause(true)
            comp:OnTransformParentChanged()
            comp:Update()
            comp:OnValidate()
            comp:OnDestroy()
            """);
        Assert.Equal("OnEnable OnApplicationPause:true OnTransformParentChanged Update OnValidate OnDestroy", Take(vm));
        // Calling the forwarder only passes the event on; it does not destroy the component.
        Assert.True(Object.IsAlive(Comp<LuaBehaviour>(vm)));
    }

    [Theory]
    [InlineData(nameof(LuaBehaviour))]
    [InlineData(nameof(LuaFullBehaviour))]
    public void After_OnDestroy_the_Start_Update_and_OnDestroy_slots_are_empty_and_the_others_keep_their_functions(string kind)
    {
        var vm = GameMachineWith(kind);
        Object.Destroy(Comp<LuaBehaviour>(vm).gameObject);
        Frames(1);
        Assert.Contains("OnDestroy", Take(vm));
        // The slots are read after the object was destroyed, so the component must still answer to
        // Lua. FixedUpdate and OnDisable stand for the slots that are kept.
        var results = vm.DoString("""
            return comp:GetLuaCallback("OnDestroy") == nil, comp:GetLuaCallback("Start") == nil,
                   comp:GetLuaCallback("Update") == nil, rawequal(comp:GetLuaCallback("FixedUpdate"), t.FixedUpdate),
                   rawequal(comp:GetLuaCallback("OnDisable"), t.OnDisable)
            """);
        Assert.Equal([true, true, true, true, true], results);
    }

    [Fact]
    public void A_failing_OnDestroy_is_logged_and_still_empties_its_slots()
    {
        using var cap = new LogCapture();
        var vm = GameMachineWith(nameof(LuaBehaviour), names: """{ "FixedUpdate" }""");
        // Both slots are filled by hand: the first one throws, and the empty Update slot
        // afterwards shows that the clearing does not depend on the handler returning normally.
        vm.DoString("""
            comp:SetLuaCallback("OnDestroy", function() error("destroy failed") end)
            comp:SetLuaCallback("Update", function() end)
            """);
        Object.Destroy(Comp<LuaBehaviour>(vm).gameObject);
        Frames(1);
        Assert.True(cap.Contains("destroy failed"));
        Assert.Equal([true, true, true], vm.DoString("""
            return comp:GetLuaCallback("OnDestroy") == nil, comp:GetLuaCallback("Update") == nil,
                   comp:GetLuaCallback("FixedUpdate") ~= nil
            """));
    }

    [Fact]
    public void An_error_in_a_forwarded_event_is_logged_and_later_events_are_still_forwarded()
    {
        using var cap = new LogCapture();
        var vm = GameMachineWith(nameof(LuaBehaviour), names: "{}");
        // The counter goes up before the error is raised, so three frames give three calls but
        // only one logged exception.
        vm.DoString("""
            calls = 0
            comp:SetLuaCallback("Update", function()
              calls = calls + 1
              if calls == 1 then error("update failed") end
            end)
            """);
        Frames(3);
        Assert.Equal(3L, vm.Global.Get<long>("calls"));
        Assert.Single(cap.Messages(LogLevel.Exception), m => m.Contains("update failed"));
    }

    [Fact]
    public void Attaching_nil_detaches_so_plain_events_stop_while_the_slots_keep_their_functions()
    {
        var vm = GameMachineWith(nameof(LuaBehaviour));
        Frames(1);
        // Throws away the events of the first frame, so the later check sees only what happens
        // after the table is detached.
        Take(vm);
        vm.DoString("comp:AttachLuaBehavior(nil)");
        Frames(2);
        // Disabling would forward OnDisable if a table were still attached, so this covers an
        // event outside the frame loop as well.
        Comp<LuaBehaviour>(vm).enabled = false;
        Assert.Equal("", Take(vm));
        Assert.Equal([true, true], vm.DoString("""
            return comp:GetLuaInstance() == nil, rawequal(comp:GetLuaCallback("Update"), t.Update)
            """));
    }

    [Fact]
    public void A_detached_full_component_still_forwards_its_throttled_events()
    {
        var vm = GameMachineWith(nameof(LuaFullBehaviour), names: """{ "Update", "FixedUpdate" }""");
        // An interval of 0 makes Update due in every frame. FixedUpdate has a filled slot too, but
        // it is not throttled and needs the attached table, so it does not appear.
        vm.DoString("comp.updateInterval = 0; comp:AttachLuaBehavior(nil)");
        Frames(2);
        Assert.Equal("Update Update", Take(vm));
    }

    [Theory]
    [InlineData(nameof(LuaBehaviour), 0)]
    [InlineData(nameof(LuaFullBehaviour), 1)]
    public void A_slot_set_without_a_table_is_forwarded_only_by_the_throttled_update(string kind, int expectedCalls)
    {
        LuaEnvUtil.Init();
        var vm = LuaEnvUtil.LuaEnv!;
        // FixedUpdate adds 100, so a fixed step forwarded by mistake could not be taken for an
        // Update: the full kind must end at exactly 1 and the plain kind at 0.
        vm.DoString($$"""
            calls = 0
            comp = GameObject("host"):AddComponent(typeof({{kind}}))
            comp:SetLuaCallback("Update", function(self) if rawequal(self, comp) then calls = calls + 1 end end)
            comp:SetLuaCallback("FixedUpdate", function() calls = calls + 100 end)
            """);
        // 0.125 s of game time: one throttled "Update" at the default interval, from frame 4 (exactly 0.125 s).
        Frames(4);
        Assert.Equal((long)expectedCalls, vm.Global.Get<long>("calls"));
    }

    [Fact]
    public void A_plain_component_forwards_Update_and_LateUpdate_every_frame_whatever_the_intervals()
    {
        var vm = GameMachineWith(nameof(LuaBehaviour), names: """{ "Update", "LateUpdate" }""");
        vm.DoString("comp.updateInterval = 100; comp.lateUpdateInterval = 100");
        Frames(3);
        Assert.Equal("Update LateUpdate Update LateUpdate Update LateUpdate", Take(vm));
        // The plain kind does not stamp these fields either, so they keep their initial 0.
        Assert.Equal([0.0, 0.0], vm.DoString("return comp.lastUpdateTime, comp.lastLateUpdateTime"));
    }

    [Fact]
    public void With_updateInterval_zero_a_full_component_forwards_Update_every_frame()
    {
        var vm = GameMachineWith(nameof(LuaFullBehaviour), names: """{ "Update" }""");
        vm.DoString("comp.updateInterval = 0");
        Frames(5);
        Assert.Equal("Update Update Update Update Update", Take(vm));
    }

    [Fact]
    public void At_sixty_frames_a_second_Update_comes_every_sixth_or_seventh_frame_and_LateUpdate_about_every_ten_seconds()
    {
        // The machine is set up by hand because the handlers store frame numbers, not event names;
        // the intervals are left at their defaults of 0.1 s and 10 s.
        LuaEnvUtil.Init();
        var vm = LuaEnvUtil.LuaEnv!;
        vm.DoString("""
            updates, lates = {}, {}
            comp = GameObject("host"):AddComponent(typeof(LuaFullBehaviour))
            comp:AttachLuaBehavior({
              Update = function() updates[#updates + 1] = Time.frameCount end,
              LateUpdate = function() lates[#lates + 1] = Time.frameCount end,
            })
            comp:InitAllLuaFunction()
            """);
        var start = Time.frameCount;
        Frames(1300, 1f / 60f);

        var updates = FramesOf(vm, "updates", start);
        var gaps = updates.Zip(updates.Skip(1), (a, b) => b - a).ToList();
        // Six frames of 1/60 s come to about 0.1 s, so float rounding decides whether the sixth or
        // the seventh frame passes the interval. The count below uses integer division and lies
        // between 185 and 216.
        Assert.InRange(updates[0], 6, 7);
        Assert.All(gaps, g => Assert.InRange(g, 6, 7));
        Assert.InRange(updates.Count, 1300 / 7, 1300 / 6);

        var lates = FramesOf(vm, "lates", start);
        // 1300 frames are about 21.7 s, enough for LateUpdate near 10 s and 20 s but not for a
        // third one.
        Assert.Equal(2, lates.Count);
        Assert.InRange(lates[0], 600, 601);
        Assert.InRange(lates[1] - lates[0], 600, 601);
    }

    /// <summary>
    /// Lua arrays start at 1, so the indices run from 1 to the length. Subtracting the starting
    /// frame makes the first frame stepped number 1.
    /// </summary>
    private static List<int> FramesOf(LuaVm vm, string name, int start)
    {
        var table = vm.Global.Get<LuaTable>(name)!;
        return Enumerable.Range(1, (int)table.Length).Select(i => (int)table.Get<long>(i) - start).ToList();
    }

    [Fact]
    public void The_throttle_stamps_the_game_time_of_the_forwarding_frame_and_stops_while_time_stands_still()
    {
        var vm = GameMachineWith(nameof(LuaFullBehaviour), names: """{ "Update", "LateUpdate" }""");
        vm.DoString("comp.updateInterval = 0.25; comp.lateUpdateInterval = 0.5");
        // Sixteen frames are 0.5 s: Update is due at 0.25 s and 0.5 s, LateUpdate at 0.5 s, where
        // it follows Update within the same frame. Both stamps then read 0.5.
        Frames(16);
        Assert.Equal("Update Update LateUpdate", Take(vm));
        Assert.Equal([0.5, 0.5], vm.DoString("return comp.lastUpdateTime, comp.lastLateUpdateTime"));

        Time.timeScale = 0f;
        // With the scale at 0 frames still run but game time does not advance, so no interval can
        // pass however many are stepped. Afterwards the throttle goes on from its old stamps, with
        // Update at 0.75 s and 1 s.
        Frames(40);
        Assert.Equal("", Take(vm));
        Time.timeScale = 1f;
        Frames(16);
        Assert.Equal("Update Update LateUpdate", Take(vm));
    }

    [Fact]
    public void A_throttled_Update_that_fails_still_waits_out_its_interval()
    {
        using var cap = new LogCapture();
        var vm = GameMachineWith(nameof(LuaFullBehaviour), names: "{}");
        vm.DoString("""
            calls = 0
            comp.updateInterval = 0.25
            comp:SetLuaCallback("Update", function() calls = calls + 1; error("tick failed") end)
            """);
        Frames(16);
        // The calls fall at 0.25 s and 0.5 s. If an error kept the time from being stamped, Update
        // would be retried in each frame from the eighth on, giving nine calls.
        Assert.Equal(2L, vm.Global.Get<long>("calls"));
        Assert.Equal(2, cap.Messages(LogLevel.Exception).Count(m => m.Contains("tick failed")));
    }

    [Theory]
    [InlineData(nameof(LuaBehaviour))]
    [InlineData(nameof(LuaFullBehaviour))]
    public void Scripts_read_and_write_the_interval_fields_and_the_name(string kind)
    {
        var vm = GameMachineWith(kind, names: "{}");
        var defaults = vm.DoString("return comp.updateInterval, comp.lastUpdateTime, comp.lateUpdateInterval, comp.lastLateUpdateTime, comp.Name");
        // The field is a float and Lua numbers are doubles, so the expected value is 0.1f widened,
        // which differs slightly from the double 0.1.
        Assert.Equal([(double)0.1f, 0.0, 10.0, 0.0, null], defaults);

        vm.DoString("""
            comp.updateInterval = 0.5; comp.lastUpdateTime = 1.5
            comp.lateUpdateInterval = 2; comp.lastLateUpdateTime = 3
            comp.Name = "fish"
            """);
        var c = Comp<LuaBehaviour>(vm);
        Assert.Equal((0.5f, 1.5f, 2f, 3f, "fish"), (c.updateInterval, c.lastUpdateTime, c.lateUpdateInterval, c.lastLateUpdateTime, c.Name));
    }

    [Fact]
    public void InitAllLuaFunction_without_a_table_logs_and_leaves_the_slots_as_they_were()
    {
        using var cap = new LogCapture();
        var vm = GameMachineWith(nameof(LuaBehaviour), init: false);
        // Attaching nil takes away the table that the set-up attached, and the slot is filled by
        // hand so there is something an incomplete refill could wipe out.
        vm.DoString("""
            comp:AttachLuaBehavior(nil)
            comp:SetLuaCallback("Update", t.Update)
            comp:InitAllLuaFunction()
            """);
        Assert.Contains(cap.Messages(LogLevel.Error), m => m.Contains("InitAllLuaFunction"));
        Assert.Equal([true], vm.DoString("""return rawequal(comp:GetLuaCallback("Update"), t.Update)"""));
    }

    [Fact]
    public void Scripts_create_and_read_an_injection()
    {
        LuaEnvUtil.Init();
        var vm = LuaEnvUtil.LuaEnv!;
        var go = new GameObject("target");
        vm.Global.Set("target", go);
        var results = vm.DoString("""
            local i = Injection()
            local empty = i.name == nil and i.value == nil
            i.name = "gun"
            i.value = target
            return empty, i.name, rawequal(i.value, target), i
            """);
        // Only the first three results are simple values; the fourth is the Injection itself,
        // checked from C# to show that the script's writes reached the real object.
        Assert.Equal([true, "gun", true], results.Take(3));
        var injection = Assert.IsType<Injection>(results[3]);
        Assert.Same(go, injection.value);
    }

    [Fact]
    public void An_injection_held_by_a_component_is_copied_with_it()
    {
        var root = new GameObject("root");
        var target = new GameObject("target");
        // The target has to be a child of the copied root: Instantiate then clones it too, and the
        // copy's reference can point to the cloned child.
        target.transform.SetParent(root.transform);
        var holder = root.AddComponent<InjectionHolder>();
        holder.slot = new Injection { name = "target", value = target };

        var copy = Object.Instantiate(root).GetComponent<InjectionHolder>()!;

        // The copy must own a separate Injection, or a change to one component's slot would show
        // up in the other.
        Assert.NotSame(holder.slot, copy.slot);
        Assert.Equal("target", copy.slot!.name);
        Assert.Equal("target", copy.slot.value!.name);
        Assert.NotSame(target, copy.slot.value);
    }
}

/// <summary>
/// A component with an Injection in a public field, giving Instantiate a nested object to copy
/// along with its holder.
/// </summary>
internal sealed class InjectionHolder : Behaviour
{
    public Injection? slot;
}
