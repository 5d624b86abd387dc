using Reef.Animation;
using Reef.Core;
using Reef.Events;
using Reef.Lua;

namespace Shoal.Tests.Gameplay;

/// <summary>
/// A fresh engine and a real Lua machine that sees the event bridges. Lua's <c>rec(tag)</c> makes a handler that
/// records its tag and the text of what it hears; <c>take()</c> returns what was heard since the last call.
/// </summary>
internal sealed class EventBridgeWorld : IDisposable
{
    public const float Dt = 1f / 32f;

    private const string Recorder = """
        got = {}
        function rec(tag)
          return function(p) got[#got + 1] = tag .. '(' .. tostring(p) .. ')' end
        end
        function take() local s = table.concat(got, ' '); got = {}; return s end
        """;

    public EventBridgeWorld()
    {
        HostState.Reset();
        EventSystem.ResetForTests();
        Animators.Install();
        foreach (var type in new[]
                 {
                     typeof(AnimationEventListener), typeof(AnimationAdapter), typeof(ColliderCollision),
                     typeof(FishSignalReceiver), typeof(TransmissionClick), typeof(DestroyDetector),
                     typeof(AnimationClip), typeof(AnimationEvent), typeof(Animator),
                 })
            LuaExports.Add(type);
        Vm = LuaMachines.Create();
        Vm.DoString(Recorder);
    }

    public LuaVm Vm { get; }

    public object?[] Lua(string chunk) => Vm.DoString(chunk);

    /// <summary>What the recording handlers heard since the last call, in order.</summary>
    public string Take() => (string)Vm.DoString("return take()")[0]!;

    public static void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step(Dt);
    }

    public void Dispose()
    {
        Vm.Dispose();
        HostState.Reset();
        EventSystem.ResetForTests();
    }
}
