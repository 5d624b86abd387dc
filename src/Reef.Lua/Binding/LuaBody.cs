namespace Reef.Lua.Binding;

/// <summary>A compiled member thunk: reads its arguments, calls the member, pushes results, returns their count.</summary>
internal delegate int LuaBody(LuaVm vm, IntPtr l);
