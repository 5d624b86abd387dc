using Reef.Lua.Marshalling;
using static Reef.Lua.Interop.LuaNative;

namespace Reef.Lua.Binding;

/// <summary>The callables every machine installs: userdata finalizer and text, the global helpers, loaders.</summary>
internal static unsafe class BuiltinCallables
{
    public static readonly int Gc = LuaCallables.Add(new GcCallable());
    public static readonly int Text = LuaCallables.Add(new TextCallable());
    public static readonly int IsNull = LuaCallables.Add(new IsNullCallable());
    public static readonly int SetUserValue = LuaCallables.Add(new SetUserValueCallable());
    public static readonly int GetUserValue = LuaCallables.Add(new GetUserValueCallable());
    public static readonly int Searcher = LuaCallables.Add(new SearcherCallable());
    public static readonly int BindType = LuaCallables.Add(new BindTypeCallable());

    /// <summary>
    /// __gc of our userdata: gives the object's slot back unless a newer userdata already stands for the object
    /// (one made after the weak cache let go of this one but before this finalizer ran).
    /// </summary>
    private sealed class GcCallable() : LuaCallable("__gc")
    {
        public override int Invoke(LuaVm vm, IntPtr l)
        {
            if (lua_type(l, 1) != TypeUserData || lua_rawlen(l, 1) != (ulong)sizeof(ObjectBox)) return 0;
            var box = (ObjectBox*)lua_touserdata(l, 1);
            if (box->Magic != ObjectBox.Tag) return 0;
            vm.ReleaseSlot(l, 1, box->Slot);
            // Finalized userdata can still be reached from other objects finalized in the same cycle; once its slot
            // is given back it must read as released, never as whatever object takes the slot next.
            box->Slot = 0;
            return 0;
        }
    }

    private sealed class TextCallable() : LuaCallable("tostring")
    {
        public override int Invoke(LuaVm vm, IntPtr l)
        {
            string text = LuaMarshal.TryGetObject(vm, l, 1, out object? o) ? o!.ToString() ?? "" : "(released object)";
            Interop.LuaNative.PushString(l, text);
            return 1;
        }
    }

    /// <summary>isnull(v): true for nil, for released objects and for engine objects that are destroyed.</summary>
    private sealed class IsNullCallable() : LuaCallable("isnull")
    {
        public override int Invoke(LuaVm vm, IntPtr l)
        {
            int t = lua_type(l, 1);
            bool isNull = t is TypeNil or TypeNone;
            if (t == TypeUserData && lua_rawlen(l, 1) == (ulong)sizeof(ObjectBox) &&
                ((ObjectBox*)lua_touserdata(l, 1))->Magic == ObjectBox.Tag)
            {
                isNull = !LuaMarshal.TryGetObject(vm, l, 1, out object? o) || o is IDestroyable { IsDestroyed: true };
            }
            lua_pushboolean(l, isNull ? 1 : 0);
            return 1;
        }
    }

    private sealed class SetUserValueCallable() : LuaCallable("setuservalue")
    {
        public override int Invoke(LuaVm vm, IntPtr l)
        {
            if (!LuaMarshal.TryGetObject(vm, l, 1, out _))
                throw new LuaArgumentException($"bad argument #1 (object expected, got {LuaMarshal.TypeName(l, 1)})");
            lua_settop(l, 2);
            if (StructTypes.At(l, 1, out _) is null)
            {
                lua_setiuservalue(l, 1, 1);
                return 0;
            }
            vm.PushStructUserValues(l);
            lua_pushvalue(l, 1);
            lua_pushvalue(l, 2);
            lua_rawset(l, -3);
            return 0;
        }
    }

    private sealed class GetUserValueCallable() : LuaCallable("getuservalue")
    {
        public override int Invoke(LuaVm vm, IntPtr l)
        {
            if (!LuaMarshal.TryGetObject(vm, l, 1, out _))
                throw new LuaArgumentException($"bad argument #1 (object expected, got {LuaMarshal.TypeName(l, 1)})");
            if (StructTypes.At(l, 1, out _) is null)
            {
                lua_getiuservalue(l, 1, 1);
                return 1;
            }
            vm.PushStructUserValues(l);
            lua_pushvalue(l, 1);
            lua_rawget(l, -2);
            return 1;
        }
    }

    /// <summary>A host chunk loader in package.searchers; upvalue 2 names the loader within its machine.</summary>
    private sealed class SearcherCallable() : LuaCallable("require")
    {
        public override int Invoke(LuaVm vm, IntPtr l)
        {
            int key = (int)lua_tointegerx(l, UpvalueIndex(2), null);
            string name = LuaMarshal.ReadString(vm, l, 1) ?? "";
            return vm.RunLoader(l, key, name);
        }
    }

    /// <summary>Binds an exported type's table on first touch; upvalue 2 names the type within its machine.</summary>
    private sealed class BindTypeCallable() : LuaCallable("bind")
    {
        public override int Invoke(LuaVm vm, IntPtr l)
        {
            vm.BindLazyType(l, (int)lua_tointegerx(l, UpvalueIndex(2), null));
            return 0;
        }
    }
}
