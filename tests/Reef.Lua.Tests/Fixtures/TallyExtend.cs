namespace Reef.Lua.Tests.Fixtures;

public static class TallyExtend
{
    public static string Shadowed(this Tally tally) => "the method";
}
