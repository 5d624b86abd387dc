/*
 * Picks which overload of a member a Lua call runs. Invoke packs the argument count and Lua type
 * codes into a 64-bit key and looks for an earlier choice; otherwise Choose adds up Score over the
 * arguments of each overload and keeps the highest total. Arguments are counted from _firstArg,
 * and anything below that index is left to the chosen thunk. The cache belongs to the set, not to
 * a machine, hence the concurrent dictionary.
 */
using System.Collections;
using System.Collections.Concurrent;
using Reef.Lua.Marshalling;
using static Reef.Lua.Interop.LuaNative;

namespace Reef.Lua.Binding;

/// <summary>
/// A member with several overloads. The choice goes by argument count and the Lua types of the arguments; it is
/// cached per shape of Lua types (integer and float counted apart). When a shape includes userdata, the classes
/// of the objects decide as well, so such a choice is made per call (still without allocating).
/// </summary>
internal sealed class OverloadSet : LuaCallable
{
    /// <summary>
    /// The key has 64 bits: 4 for the count, which can hold 15 at most, and 4 for each of 15
    /// arguments.
    /// </summary>
    private const int MaxCachedArgs = 15;

    private readonly Overload[] _overloads;
    private readonly int _firstArg;
    /// <summary>
    /// A null value is a remembered misfit, so a shape that no overload takes is not scored again.
    /// </summary>
    private readonly ConcurrentDictionary<ulong, Overload?> _cache = new();

    public OverloadSet(string name, Overload[] overloads, int firstArg) : base(name)
    {
        _overloads = overloads;
        _firstArg = firstArg;
    }

    public override int Invoke(LuaVm vm, IntPtr l)
    {
        int top = lua_gettop(l);
        int argc = top - _firstArg + 1;
        // A call without its target would go negative: top 0 with _firstArg 2 gives -1.
        if (argc < 0) argc = 0;
        bool cacheable = argc <= MaxCachedArgs;
        ulong key = (ulong)argc;
        for (int i = 0; i < argc && cacheable; i++)
        {
            int code = TypeCode(l, _firstArg + i);
            // Objects of different classes share this one code, so a cached choice could be wrong
            // for the next object.
            if (code == TypeUserData) cacheable = false;
            // An integer (3) and a string (4) give 2 | 3 << 4 | 4 << 8 = 0x432. Nil has code 0, so
            // only the count tells f() from f(nil).
            key |= (ulong)code << (4 + 4 * i);
        }
        Overload? chosen;
        if (!cacheable || !_cache.TryGetValue(key, out chosen))
        {
            chosen = Choose(vm, l, argc);
            // Without userdata, Score depends only on the type codes, so the choice holds for each
            // later call of this shape, and threads racing here add the same answer.
            if (cacheable) _cache.TryAdd(key, chosen);
        }
        if (chosen is null)
            throw new LuaArgumentException($"no overload takes these {argc} argument(s) ({Shape(l, argc)})");
        // Body is fetched on each call because Overload replaces its interpreted thunk with a
        // compiled one after a few runs.
        return chosen.Body(vm, l);
    }

    internal override void Prepare()
    {
        foreach (var o in _overloads) o.CompileNow();
    }

    /// <summary>Lua types with integers apart from floats; userdata last so shapes with it are recognised.</summary>
    private static int TypeCode(IntPtr l, int idx)
    {
        int t = lua_type(l, idx);
        // Lua's own type codes end at 8, so 9 is free and still fits in four bits.
        if (t == TypeNumber && lua_isinteger(l, idx) == 0) return 9;
        return t < 0 ? 0 : t;
    }

    private string Shape(IntPtr l, int argc)
    {
        var parts = new string[argc];
        for (int i = 0; i < argc; i++) parts[i] = LuaMarshal.TypeName(l, _firstArg + i);
        return string.Join(", ", parts);
    }

    private Overload? Choose(LuaVm vm, IntPtr l, int argc)
    {
        Overload? best = null;
        // Starts below zero so that an overload with nothing to score can win, such as F(int a =
        // 1) called without arguments.
        int bestScore = -1;
        foreach (var o in _overloads)
        {
            if (argc < o.Min || argc > o.Max) continue;
            int score = 0;
            bool ok = true;
            for (int i = 0; i < o.Parameters.Length && ok; i++)
            {
                var p = o.Parameters[i];
                if (p.IsParams)
                {
                    // Each trailing argument must fit the element type, and one misfit rejects the
                    // overload; no trailing arguments at all is fine.
                    for (int j = i; j < argc && ok; j++)
                    {
                        int s = Score(vm, l, _firstArg + j, p.Type);
                        ok = s > 0;
                        score += s;
                    }
                    break;
                }
                if (i >= argc) break;
                int sc = Score(vm, l, _firstArg + i, p.Type);
                ok = sc > 0;
                score += sc;
            }
            if (!ok) continue;
            // Exact arity beats optional and params forms of the same score.
            score = score * 4 + (o.Parameters.Length == argc && o.Max != int.MaxValue ? 2 : 0);
            // The factor 4 keeps the bonus a mere tie-break. For an integer, F(long) gets 4 * 4 +
            // 2 = 18 and F(long, int = 0) gets 16, yet one more point of fit is worth 4. On equal
            // totals the earlier overload stays.
            if (score > bestScore)
            {
                best = o;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>How well the value fits the parameter type: 0 rejects, higher is a closer fit.</summary>
    internal static int Score(LuaVm vm, IntPtr l, int idx, Type type)
    {
        int t = lua_type(l, idx);
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return t is TypeNil or TypeNone ? 3 : Score(vm, l, idx, inner);
        bool isNil = t is TypeNil or TypeNone;
        if (type == typeof(object)) return 1;
        if (type == typeof(bool)) return t == TypeBoolean ? 4 : 0;
        // A float still fits an integer parameter, but barely: 1.5 scores 1 for F(int) and 4 for
        // F(double), while 7 scores 4 and 3.
        if (IsInteger(type) || type.IsEnum)
            return t != TypeNumber ? 0 : lua_isinteger(l, idx) != 0 ? 4 : 1;
        if (type == typeof(double) || type == typeof(float) || type == typeof(decimal))
            return t != TypeNumber ? 0 : lua_isinteger(l, idx) != 0 ? 3 : 4;
        if (type == typeof(string)) return t == TypeString ? 4 : isNil ? 2 : t == TypeNumber ? 1 : 0;
        if (type == typeof(byte[])) return t == TypeString ? 3 : isNil ? 2 : 0;
        if (type == typeof(LuaTable)) return t == TypeTable ? 4 : isNil ? 2 : 0;
        if (type == typeof(LuaFunction)) return t == TypeFunction ? 4 : isNil ? 2 : 0;
        // From here on the value is not nil; nil fits any remaining reference type and no plain
        // value type.
        if (isNil) return type.IsValueType ? 0 : 2;
        if (t == TypeFunction)
            return typeof(Delegate).IsAssignableFrom(type) ? 4 : type == typeof(IEnumerator) ? 3 : 0;
        if (t == TypeTable) return type.IsArray || type == typeof(Type) ? 3 : 0;
        if (t != TypeUserData || LuaMarshal.TypeOf(vm, l, idx) is not { } actual) return 0;
        // The exact class beats a base class or interface, so a Derived object prefers F(Derived)
        // with 4 over F(Base) with 3.
        if (actual == type) return 4;
        return type.IsAssignableFrom(actual) ? 3 : 0;
    }

    /// <summary>
    /// char is in the list, so a char parameter takes a number, and a string scores 0 for it.
    /// </summary>
    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) ||
        t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(char);
}
