namespace Reef.Lua.Tests.Fixtures;

public static class FishExtend
{
    public static string Swim(this Fish fish) => "extension swim";

    public static string Swim(this Fish fish, int laps) => $"{fish.Name} swims {laps} laps";

    public static int Double(this Fish fish) => fish.Size * 2;
}
