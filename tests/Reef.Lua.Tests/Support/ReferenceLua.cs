using System.Text;
using static Reef.Lua.Interop.LuaNative;

namespace Reef.Lua.Tests.Support;

/// <summary>
/// A bare Lua state of the same native library with only the standard libraries opened: what the language does
/// on its own, for tests that compare a machine's answers with it.
/// </summary>
internal static unsafe class ReferenceLua
{
    /// <summary>Runs <paramref name="chunk"/> under <paramref name="chunkName"/>; its results read as strings (null for non-strings), or the error text.</summary>
    public static string?[] Run(string chunk, string chunkName = "chunk")
    {
        IntPtr l = luaL_newstate();
        try
        {
            luaL_openlibs(l);
            byte[] text = Encoding.UTF8.GetBytes(chunk);
            byte[] name = Encoding.UTF8.GetBytes(chunkName + "\0");
            byte* mode = stackalloc byte[] { (byte)'t', 0 };
            int status;
            fixed (byte* p = text)
            fixed (byte* n = name)
                status = luaL_loadbufferx(l, p, (nuint)text.Length, n, mode);
            if (status == StatusOk) status = lua_pcall(l, 0, MultipleResults, 0);
            if (status != StatusOk) return ["error: " + ToStringRaw(l, -1)];
            int count = lua_gettop(l);
            var results = new string?[count];
            for (int i = 0; i < count; i++) results[i] = lua_type(l, i + 1) == TypeString ? ToStringRaw(l, i + 1) : null;
            return results;
        }
        finally
        {
            lua_close(l);
        }
    }

    /// <summary>The same chunk in <paramref name="vm"/>, read the same way.</summary>
    public static string?[] RunIn(LuaVm vm, string chunk, string chunkName = "chunk")
    {
        try
        {
            return vm.DoString(chunk, chunkName).Select(r => r as string).ToArray();
        }
        catch (LuaException e)
        {
            // The machine's message carries a traceback after the error text.
            var text = e.Message;
            var cut = text.IndexOf("\nstack traceback:", StringComparison.Ordinal);
            return ["error: " + (cut < 0 ? text : text[..cut])];
        }
    }
}
