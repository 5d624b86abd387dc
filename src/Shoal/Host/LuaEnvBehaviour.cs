using Reef.Core;

namespace Shoal;

/// <summary>
/// Ticks the game machine on its own one-second clock; a scene or a script may add it. Its stamp is shared by
/// every such component and is separate from <see cref="LuaEnvUtil"/>'s.
/// </summary>
public class LuaEnvBehaviour : Behaviour
{
    static LuaEnvBehaviour() => StaticState.Register(typeof(LuaEnvBehaviour), ResetForTests);

    private const float Interval = 1f;
    private static float lastGCTime;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        var now = Time.time;
        if (now - lastGCTime <= Interval) return;
        LuaEnvUtil.LuaEnv?.Tick();
        lastGCTime = now;
    }

    /// <summary>Restarts the shared clock (tests).</summary>
    internal static void ResetForTests() => lastGCTime = 0;
}
