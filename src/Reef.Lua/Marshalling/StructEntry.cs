namespace Reef.Lua.Marshalling;

/// <summary>
/// One inline value type: its C# type, the userdata length its values have, a boxed copy from the value's bytes,
/// and a push of a boxed value.
/// </summary>
internal sealed record StructEntry(Type Type, ulong Length, Func<IntPtr, object> Box, Action<LuaVm, IntPtr, object> PushBoxed);
