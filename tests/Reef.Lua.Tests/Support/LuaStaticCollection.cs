namespace Reef.Lua.Tests.Support;

/// <summary>Tests that read the binding's log hook or count machines process-wide run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LuaStaticCollection
{
    public const string Name = "Lua static state";
}
