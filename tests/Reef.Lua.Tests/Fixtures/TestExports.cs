namespace Reef.Lua.Tests.Fixtures;

/// <summary>The export list of the test assembly, registered once by <see cref="Exported"/>.</summary>
public sealed class TestExports : ILuaExportList
{
    public IEnumerable<(Type Type, string? LuaName)> Types =>
    [
        (typeof(Calc), null),
        (typeof(Fish), null),
        (typeof(FishKind), null),
        (typeof(Point2), null),
        (typeof(Current), null),
        (typeof(Fish), "Sea.Deep.Fish"),
        (typeof(Shark), null),
        (typeof(Hub), null),
        (typeof(Tally), null),
        (typeof(Keeper), null),
    ];

    public IEnumerable<Type> ExtensionClasses => [typeof(FishExtend), typeof(TallyExtend)];
}
