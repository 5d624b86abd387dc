using Reef.Core;
using Reef.Lua;

namespace Shoal;

/// <summary>
/// Holds the game Lua machine of the game stage, ticks it at most once per <see cref="GCInterval"/> of game time,
/// and carries a command hook: a chain of text handlers that Lua registers and calls. The machine lives from
/// <see cref="Init"/> to <see cref="Clear"/>; the tick stamp and the command hook survive <see cref="Clear"/>.
/// </summary>
public static class LuaEnvUtil
{
    private static readonly CustomLoader GameLoader = ResourceLoader.LoadLua;

    /// <summary>The game machine; null before <see cref="Init"/> and after <see cref="Clear"/>.</summary>
    public static LuaVm? LuaEnv
    {
        get => HostSession.Current.GameMachine;
        private set => HostSession.Current.GameMachine = value;
    }

    /// <summary>The least game time between two ticks, in seconds.</summary>
    public static float GCInterval
    {
        get => HostSession.Current.GameTickInterval;
        set => HostSession.Current.GameTickInterval = value;
    }

    private static List<Action<string>> CustomFunc => HostSession.Current.Commands;

    private static float lastGCTime
    {
        get => HostSession.Current.LastGameTick;
        set => HostSession.Current.LastGameTick = value;
    }

    /// <summary>
    /// Creates the game machine with the game-stage chunk loader and empties the command hook. A machine still
    /// held is ended first, as <see cref="Clear"/> ends it: only one game framework runs at a time.
    /// </summary>
    public static void Init()
    {
        Clear();
        LuaEnv = LuaMachines.Create();
        LuaEnv.AddLoader(GameLoader);
        CustomFunc.Clear();
    }

    /// <summary>Ticks the machine when more than <see cref="GCInterval"/> seconds of game time passed since the last tick.</summary>
    public static void Update()
    {
        var now = Time.time;
        if (now - lastGCTime <= GCInterval) return;
        LuaEnv?.Tick();
        lastGCTime = now;
    }

    /// <summary>Removes the game-stage chunk loader, disposes the machine and forgets it.</summary>
    public static void Clear()
    {
        if (LuaEnv is { } vm)
        {
            // A loader made anew for the same method finds the installed one.
            vm.RemoveLoader(ResourceLoader.LoadLua);
            vm.Dispose();
        }

        LuaEnv = null;
    }

    /// <summary>Appends a handler to the command hook; the same handler twice is called twice, a null one is ignored.</summary>
    public static void RegisterCmd(Action<string>? func)
    {
        if (func is not null) CustomFunc.Add(func);
    }

    /// <summary>Calls every handler with <paramref name="cmd"/> in registration order; an error stops the chain and reaches the caller.</summary>
    public static void CallCmd(string cmd)
    {
        if (CustomFunc.Count == 0) return;
        foreach (var handler in CustomFunc.ToArray()) handler(cmd);
    }

    /// <summary>The game time of the last tick.</summary>
    internal static float LastGCTime => lastGCTime;

    /// <summary>Forgets the machine without disposing it, the stamp and the hook (tests).</summary>
    internal static void ResetForTests()
    {
        LuaEnv = null;
        lastGCTime = 0;
        GCInterval = 1f;
        CustomFunc.Clear();
    }
}
