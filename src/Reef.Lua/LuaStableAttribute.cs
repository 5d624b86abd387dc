namespace Reef.Lua;

/// <summary>
/// Marks a property whose value, once read for an object, stays the same for that object unless the owner calls
/// <see cref="LuaVm.ForgetStable"/> for it: Lua then keeps what it read and answers later reads without
/// crossing into C#. A read that fails or gives nil is never kept; on a value type the mark has no effect.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class LuaStableAttribute : Attribute
{
}
