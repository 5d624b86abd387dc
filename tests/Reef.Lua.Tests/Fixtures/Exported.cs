namespace Reef.Lua.Tests.Fixtures;

public static class Exported
{
    private static readonly Lazy<bool> Once = new(() =>
    {
        LuaExports.Register(new TestExports());
        return true;
    });

    /// <summary>Makes a machine after the test exports are registered.</summary>
    public static LuaVm NewVm()
    {
        _ = Once.Value;
        return new LuaVm();
    }
}
