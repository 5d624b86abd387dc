namespace Reef.Lua;

/// <summary>
/// The Lua export list of one assembly: the types it shows to Lua, under their Lua names, and its classes of
/// extension methods. Each layer writes one and hands it to <see cref="LuaExports.Register"/> at start-up.
/// </summary>
public interface ILuaExportList
{
    /// <summary>Exported types with their Lua names; a null name means the type's own name.</summary>
    IEnumerable<(Type Type, string? LuaName)> Types { get; }

    /// <summary>Static classes whose extension methods appear as methods of the types they extend.</summary>
    IEnumerable<Type> ExtensionClasses { get; }
}
