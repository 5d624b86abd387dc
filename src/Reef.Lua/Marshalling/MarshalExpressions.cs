using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Reef.Lua.Marshalling;

/// <summary>
/// Chooses, once per C# type, the typed read and push of <see cref="LuaMarshal"/> and expresses it as an
/// expression tree, so member thunks and typed calls are compiled with the conversion inlined.
/// </summary>
internal static class MarshalExpressions
{
    private static readonly Type M = typeof(LuaMarshal);

    private static MethodInfo Method(string name) =>
        M.GetMethod(name, BindingFlags.Public | BindingFlags.Static) ?? throw new MissingMethodException(name);

    private static MethodInfo Generic(string name, Type t) => Method(name).MakeGenericMethod(t);

    public static Expression Read(Type type, Expression vm, Expression l, Expression idx)
    {
        if (type == typeof(bool)) return Expression.Call(Method(nameof(LuaMarshal.ReadBoolean)), vm, l, idx);
        if (type == typeof(double)) return Expression.Call(Method(nameof(LuaMarshal.ReadDouble)), vm, l, idx);
        if (type == typeof(float) || type == typeof(decimal))
            return Expression.Convert(Expression.Call(Method(nameof(LuaMarshal.ReadDouble)), vm, l, idx), type);
        if (type == typeof(ulong)) return Expression.Call(Method(nameof(LuaMarshal.ReadUInt64)), vm, l, idx);
        if (type.IsEnum)
        {
            var under = Enum.GetUnderlyingType(type);
            var raw = under == typeof(ulong)
                ? Expression.Call(Method(nameof(LuaMarshal.ReadUInt64)), vm, l, idx)
                : ReadRanged(under, vm, l, idx);
            return Expression.Convert(Expression.Convert(raw, under), type);
        }
        if (type == typeof(long) || type == typeof(nint))
            return Expression.Convert(Expression.Call(Method(nameof(LuaMarshal.ReadInt64)), vm, l, idx), type);
        if (type == typeof(nuint))
            return Expression.Convert(Expression.Call(Method(nameof(LuaMarshal.ReadUInt64)), vm, l, idx), type);
        if (type == typeof(int) || type == typeof(uint) || type == typeof(short) || type == typeof(ushort) ||
            type == typeof(byte) || type == typeof(sbyte) || type == typeof(char))
            return Expression.Convert(ReadRanged(type, vm, l, idx), type);
        if (type == typeof(string)) return Expression.Call(Method(nameof(LuaMarshal.ReadString)), vm, l, idx);
        if (type == typeof(byte[])) return Expression.Call(Method(nameof(LuaMarshal.ReadBytes)), vm, l, idx);
        if (type == typeof(object)) return Expression.Call(Method(nameof(LuaMarshal.ReadAny)), vm, l, idx);
        if (type == typeof(Type)) return Expression.Call(Method(nameof(LuaMarshal.ReadType)), vm, l, idx);
        if (type == typeof(LuaTable)) return Expression.Call(Method(nameof(LuaMarshal.ReadLuaTable)), vm, l, idx);
        if (type == typeof(LuaFunction))
            return Expression.Call(Method(nameof(LuaMarshal.ReadLuaFunction)), vm, l, idx);
        if (type == typeof(IEnumerator))
            return Expression.Call(Method(nameof(LuaMarshal.ReadEnumerator)), vm, l, idx);
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return Expression.Call(Generic(nameof(LuaMarshal.ReadNullable), inner), vm, l, idx);
        if (typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate))
            return Expression.Call(Generic(nameof(LuaMarshal.ReadDelegate), type), vm, l, idx);
        if (type.IsArray && type.GetArrayRank() == 1)
            return Expression.Call(Generic(nameof(LuaMarshal.ReadArray), type.GetElementType()!), vm, l, idx);
        if (type.IsValueType) return Expression.Call(Generic(nameof(LuaMarshal.ReadStruct), type), vm, l, idx);
        return Expression.Call(Generic(nameof(LuaMarshal.ReadObject), type), vm, l, idx);
    }

    private static Expression ReadRanged(Type type, Expression vm, Expression l, Expression idx)
    {
        string reader = Type.GetTypeCode(type) switch
        {
            TypeCode.Int32 => nameof(LuaMarshal.ReadInt32),
            TypeCode.UInt32 => nameof(LuaMarshal.ReadUInt32),
            TypeCode.Int16 => nameof(LuaMarshal.ReadInt16),
            TypeCode.UInt16 => nameof(LuaMarshal.ReadUInt16),
            TypeCode.Byte => nameof(LuaMarshal.ReadByte),
            TypeCode.SByte => nameof(LuaMarshal.ReadSByte),
            TypeCode.Char => nameof(LuaMarshal.ReadChar),
            _ => nameof(LuaMarshal.ReadInt64),
        };
        return Expression.Call(Method(reader), vm, l, idx);
    }

    /// <summary>Stores the changed value of a value-type target back into its userdata.</summary>
    public static Expression WriteBack(Type type, Expression vm, Expression l, Expression idx, Expression value) =>
        Expression.Call(Generic(nameof(LuaMarshal.WriteStruct), type), vm, l, idx, value);

    /// <summary>The read of the value a member is called on (index 1 for instance members).</summary>
    public static Expression ReadTarget(Type type, Expression vm, Expression l, Expression idx) =>
        type.IsValueType
            ? Expression.Call(Generic(nameof(LuaMarshal.ReadStruct), type), vm, l, idx)
            : Expression.Call(Generic(nameof(LuaMarshal.ReadTarget), type), vm, l, idx);

    public static Expression Push(Type type, Expression vm, Expression l, Expression value)
    {
        if (type == typeof(bool)) return Expression.Call(Method(nameof(LuaMarshal.PushBoolean)), l, value);
        if (type == typeof(double)) return Expression.Call(Method(nameof(LuaMarshal.PushDouble)), l, value);
        if (type == typeof(float) || type == typeof(decimal))
            return Expression.Call(Method(nameof(LuaMarshal.PushDouble)), l, Expression.Convert(value, typeof(double)));
        if (type == typeof(ulong)) return Expression.Call(Method(nameof(LuaMarshal.PushUInt64)), l, value);
        if (type.IsEnum)
        {
            var under = Expression.Convert(value, Enum.GetUnderlyingType(type));
            return Expression.Call(Method(nameof(LuaMarshal.PushInt64)), l, Expression.Convert(under, typeof(long)));
        }
        if (type == typeof(long)) return Expression.Call(Method(nameof(LuaMarshal.PushInt64)), l, value);
        if (type == typeof(int) || type == typeof(uint) || type == typeof(short) || type == typeof(ushort) ||
            type == typeof(byte) || type == typeof(sbyte) || type == typeof(char) || type == typeof(nint) ||
            type == typeof(nuint))
            return Expression.Call(Method(nameof(LuaMarshal.PushInt64)), l, Expression.Convert(value, typeof(long)));
        if (type == typeof(string)) return Expression.Call(Method(nameof(LuaMarshal.PushString)), l, value);
        if (type == typeof(byte[])) return Expression.Call(Method(nameof(LuaMarshal.PushBytes)), l, value);
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return Expression.Call(Generic(nameof(LuaMarshal.PushNullable), inner), vm, l, value);
        if (type.IsValueType) return Expression.Call(Generic(nameof(LuaMarshal.PushStruct), type), vm, l, value);
        if (type == typeof(object) || type.IsInterface || type == typeof(ValueType) || type == typeof(Enum))
            return Expression.Call(Method(nameof(LuaMarshal.PushAny)), vm, l, Expression.Convert(value, typeof(object)));
        if (!type.IsValueType && !type.IsAssignableFrom(typeof(string)) && !type.IsAssignableFrom(typeof(byte[])) &&
            !typeof(LuaHandle).IsAssignableFrom(type) && !type.IsAssignableFrom(typeof(LuaHandle)) &&
            !typeof(Delegate).IsAssignableFrom(type) && !type.IsAssignableFrom(typeof(Delegate)))
            return Expression.Call(Method(nameof(LuaMarshal.PushObject)), vm, l, Expression.Convert(value, typeof(object)));
        return Expression.Call(Method(nameof(LuaMarshal.PushRef)), vm, l, Expression.Convert(value, typeof(object)));
    }
}
