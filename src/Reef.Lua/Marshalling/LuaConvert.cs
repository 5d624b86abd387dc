using System.Linq.Expressions;

namespace Reef.Lua.Marshalling;

/// <summary>The compiled read and push for one C# type, built on first use and shared by every machine.</summary>
internal static class LuaConvert<T>
{
    public static readonly Func<LuaVm, IntPtr, int, T> Read;
    public static readonly Action<LuaVm, IntPtr, T> Push;

    static LuaConvert()
    {
        var vm = Expression.Parameter(typeof(LuaVm), "vm");
        var l = Expression.Parameter(typeof(IntPtr), "l");
        var idx = Expression.Parameter(typeof(int), "idx");
        var value = Expression.Parameter(typeof(T), "value");
        Read = Expression.Lambda<Func<LuaVm, IntPtr, int, T>>(
            MarshalExpressions.Read(typeof(T), vm, l, idx), vm, l, idx).Compile();
        Push = Expression.Lambda<Action<LuaVm, IntPtr, T>>(
            MarshalExpressions.Push(typeof(T), vm, l, value), vm, l, value).Compile();
    }
}
