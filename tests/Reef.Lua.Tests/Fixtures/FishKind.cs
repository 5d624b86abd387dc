namespace Reef.Lua.Tests.Fixtures;

public enum FishKind
{
    Minnow = 1,
    Shark = 7,
    Whale = -3,
}
