using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Reef.Lua.Binding;
using static Reef.Lua.Interop.LuaNative;

namespace Reef.Lua.Interop;

/// <summary>
/// The one native function every C# member is reached through. It never lets an exception out into Lua's C
/// code and never raises a Lua error itself (a longjmp across managed frames is undefined): a failure is
/// returned as the failure marker followed by the error text, and the Lua-side wrapper raises it.
/// </summary>
internal static unsafe class LuaEntry
{
    /// <summary>A unique address used as the failure marker (a light userdata scripts cannot forge).</summary>
    public static readonly void* Marker = NativeMemory.Alloc(1);

    public static delegate* unmanaged[Cdecl]<IntPtr, int> Pointer => &Dispatch;

    // The body of Run, written out again: a method with exception handlers is never inlined, and this is the
    // path of every call from Lua.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Dispatch(IntPtr l)
    {
        LuaCallable? callable = null;
        LuaVm? vm = null;
        try
        {
            vm = LuaVm.FromState(l);
            callable = LuaCallables.Get(lua_tointegerx(l, UpvalueIndex(1), null));
            if (vm is null || callable is null) return Fail(l, "call into a closed Lua machine");
            return callable.Invoke(vm, l);
        }
        catch (Exception ex)
        {
            try
            {
                string message = Describe(callable?.Name, ex);
                vm?.NoteException(ex, message);
                return Fail(l, message);
            }
            catch (Exception)
            {
                return Fail(l, "C# failure");
            }
        }
    }

    /// <summary>
    /// Runs the callable named by upvalue 1; the slow path of the specialised entries too, which hand over any
    /// call they do not handle themselves, so its result and its errors are always the callable's own.
    /// </summary>
    public static int Run(IntPtr l)
    {
        LuaCallable? callable = null;
        LuaVm? vm = null;
        try
        {
            vm = LuaVm.FromState(l);
            callable = LuaCallables.Get(lua_tointegerx(l, UpvalueIndex(1), null));
            if (vm is null || callable is null) return Fail(l, "call into a closed Lua machine");
            return callable.Invoke(vm, l);
        }
        catch (Exception ex)
        {
            try
            {
                string message = Describe(callable?.Name, ex);
                vm?.NoteException(ex, message);
                return Fail(l, message);
            }
            catch (Exception)
            {
                return Fail(l, "C# failure");
            }
        }
    }

    public static string Describe(string? member, Exception ex)
    {
        if (ex is System.Reflection.TargetInvocationException { InnerException: { } inner }) ex = inner;
        if (ex is Marshalling.LuaArgumentException) return $"{member}: {ex.Message}";
        if (ex is LuaException) return $"{member}: {ex.Message}";
        return $"{member}: {ex.GetType().FullName}: {ex.Message}\nC# stack:\n{ex.StackTrace}";
    }

    private static int Fail(IntPtr l, string message)
    {
        lua_checkstack(l, 2);
        lua_pushlightuserdata(l, Marker);
        LuaNative.PushString(l, message);
        return 2;
    }
}
