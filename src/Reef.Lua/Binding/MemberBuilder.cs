/*
 * Builds the expression trees that let Lua call methods and constructors and read or write fields
 * and properties. Build works out only an overload's argument shapes and result count and hands
 * Overload a factory; that factory runs Compile when the thunk is first needed. Getter and Setter
 * hand out factories in the same way. Build and Compile walk the parameters separately, so they
 * must agree on which ones take a Lua argument and on how many values are pushed. In each thunk
 * the reads come first, then the member access, then the pushes, and the thunk returns the push
 * count.
 */
using System.Linq.Expressions;
using System.Reflection;
using Reef.Lua.Interop;
using Reef.Lua.Marshalling;

namespace Reef.Lua.Binding;

/// <summary>
/// Compiles the thunk of one member with expression trees: the only place that uses reflection, run once per
/// member. The compiled thunk reads each argument with the typed read for its parameter type, calls the member
/// directly and pushes the result, then the ref and out parameters (out parameters take no Lua argument).
/// </summary>
internal static class MemberBuilder
{
    /// <summary>
    /// Expression trees match parameters by node identity, not by name, so the subtrees and the
    /// final lambda must use these same two instances.
    /// </summary>
    private static readonly ParameterExpression Vm = Expression.Parameter(typeof(LuaVm), "vm");
    private static readonly ParameterExpression L = Expression.Parameter(typeof(IntPtr), "l");

    private static readonly MethodInfo GetTop =
        typeof(LuaNative).GetMethod(nameof(LuaNative.lua_gettop))!;

    /// <summary>
    /// By-ref parameters are judged by their element type, since the thunk keeps them in a local of
    /// that type. A return type is judged as it stands, so a ref int parameter passes while a ref
    /// int return is refused.
    /// </summary>
    public static bool IsBindable(MethodBase m)
    {
        // A method whose type arguments are still open cannot be the target of a call expression.
        if (m.ContainsGenericParameters) return false;
        if (m is MethodInfo mi && !IsBindableType(mi.ReturnType, allowVoid: true)) return false;
        foreach (var p in m.GetParameters())
        {
            var t = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            if (!IsBindableType(t, allowVoid: false)) return false;
        }
        return true;
    }

    /// <summary>
    /// void passes only as a return type. One refused type, such as a pointer or Span&lt;int&gt;,
    /// makes the whole member unbindable.
    /// </summary>
    private static bool IsBindableType(Type t, bool allowVoid)
    {
        if (t == typeof(void)) return allowVoid;
        if (t.IsPointer || t.IsByRefLike || t.IsByRef || t.ContainsGenericParameters) return false;
        if (t == typeof(TypedReference) || t == typeof(ArgIterator)) return false;
        return true;
    }

    /// <summary>
    /// A method or constructor. <paramref name="instance"/>: the target is read from index 1 and the parameters
    /// start at 2; <paramref name="extension"/>: the method's first parameter is the target at index 1. Only what
    /// overload choice needs is worked out here; the thunk is compiled on the member's first call, so binding a
    /// type costs reflection, not code generation.
    /// </summary>
    public static Overload Build(MethodBase method, bool instance, bool extension, int order)
    {
        var ps = method.GetParameters();
        var visible = new List<ParameterShape>();
        int results = 0;
        var resultType = method is MethodInfo mi ? mi.ReturnType : method.DeclaringType!;
        // A constructor counts its declaring type as the result. A tuple counts once per item, so
        // a method returning (int, string) with one out parameter ends with results at 3.
        if (resultType != typeof(void)) results += TupleItems(resultType)?.Length ?? 1;
        for (int i = 0; i < ps.Length; i++)
        {
            var p = ps[i];
            bool byRef = p.ParameterType.IsByRef;
            var type = byRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            // The target is not part of the visible shape: overloads are compared only on the
            // arguments after it.
            if (extension && i == 0) continue;
            if (p.IsOut)
            {
                results++;
                continue;
            }
            // The shape holds the element type, not the array type, because overload choice scores
            // each trailing argument on its own. Being last and marked as params also makes
            // Overload set Max to int.MaxValue.
            if (IsParams(p)) visible.Add(new ParameterShape(type.GetElementType()!, false, true));
            else visible.Add(new ParameterShape(type, p.IsOptional, false));
            // A ref parameter is both read from Lua and returned. An in parameter is by ref too,
            // so it counts here as well.
            if (byRef) results++;
        }
        // F(int a, out bool b, params string[] c) gives "System.Int32,params System.String": out
        // parameters and the return type leave no trace.
        string signature = string.Join(",", visible.Select(v => (v.IsParams ? "params " : "") + v.Type.FullName));
        return new Overload(() => Compile(method, instance, extension), visible.ToArray(), results, signature, order);
    }

    /// <summary>
    /// Gives each parameter a local of its own, so that by-ref arguments have storage that outlives
    /// the call and can be pushed afterwards.
    /// </summary>
    private static Expression<LuaBody> Compile(MethodBase method, bool instance, bool extension)
    {
        var ps = method.GetParameters();
        var locals = new List<ParameterExpression>();
        var body = new List<Expression>();
        var args = new Expression[ps.Length];
        var writeBack = new List<ParameterExpression>();

        var argc = Expression.Variable(typeof(int), "argc");
        // The count is taken at the very start of the body, because any later push would raise the
        // stack top and make omitted arguments look present.
        bool needsArgc = ps.Any(p => p.IsOptional || IsParams(p));
        if (needsArgc)
        {
            locals.Add(argc);
            body.Add(Expression.Assign(argc, Expression.Call(GetTop, L)));
        }

        Expression? target = null;
        Type? declaring = null;
        int next = 1;
        // Constructors and static methods fail this test even when instance is true, so for them
        // no target is read and the arguments start at index 1.
        if (instance && method is MethodInfo { IsStatic: false })
        {
            declaring = method.DeclaringType!;
            var t = Expression.Variable(declaring, "self");
            locals.Add(t);
            body.Add(Expression.Assign(t, MarshalExpressions.ReadTarget(declaring, Vm, L, Expression.Constant(1))));
            target = t;
            next = 2;
        }

        // i walks the .NET parameters while next walks the Lua stack, and the two drift apart at
        // out parameters. For an instance method F(int a, out int b, int c), a is read at index 2,
        // b takes no index and c is read at 3.
        for (int i = 0; i < ps.Length; i++)
        {
            var p = ps[i];
            bool byRef = p.ParameterType.IsByRef;
            var type = byRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            var local = Expression.Variable(type, p.Name ?? "a" + i);
            locals.Add(local);
            args[i] = local;
            if (extension && i == 0)
            {
                body.Add(Expression.Assign(local, MarshalExpressions.ReadTarget(type, Vm, L, Expression.Constant(1))));
                next = 2;
                continue;
            }
            if (p.IsOut)
            {
                // Gives the member a place to write to; next stays put because the script passes
                // nothing for it.
                body.Add(Expression.Assign(local, Expression.Default(type)));
                writeBack.Add(local);
                continue;
            }
            var idx = Expression.Constant(next);
            // For an optional parameter, omission is judged by the argument count, not by nil.
            // With a static F(int a, int b = 5), f(1) has argc 1, below index 2, so b is 5; f(1,
            // nil) has argc 2, so the nil goes through the ordinary read.
            Expression read;
            if (IsParams(p))
            {
                var element = type.GetElementType()!;
                read = Expression.Call(typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.ReadParams))!
                    .MakeGenericMethod(element), Vm, L, idx);
            }
            else if (p.IsOptional)
                read = Expression.Condition(Expression.GreaterThanOrEqual(argc, idx),
                    MarshalExpressions.Read(type, Vm, L, idx), DefaultOf(p, type));
            else read = MarshalExpressions.Read(type, Vm, L, idx);
            // Arguments are converted from left to right, all before the call, so a read that
            // throws leaves the member uncalled.
            body.Add(Expression.Assign(local, read));
            if (byRef) writeBack.Add(local);
            next++;
        }

        // By-ref arguments are passed as the locals themselves, so whatever the member stores in
        // them is there for the pushes below.
        Expression call = method switch
        {
            ConstructorInfo ctor => Expression.New(ctor, args),
            MethodInfo { IsStatic: true } mi => Expression.Call(mi, args),
            MethodInfo mi => Expression.Call(target!, mi, args),
            _ => throw new NotSupportedException(method.ToString()),
        };

        int results = 0;
        var resultType = method is MethodInfo m2 ? m2.ReturnType : method.DeclaringType!;
        // A C function starts with twenty free stack slots; a member with many results makes room for them.
        int pushes = writeBack.Count + (resultType == typeof(void) ? 0 : TupleItems(resultType)?.Length ?? 1);
        // A seven-item tuple with two out parameters makes 9 pushes and reserves 13 slots; 8
        // pushes or fewer reserve nothing.
        if (pushes > 8) body.Add(Expression.Call(typeof(LuaNative).GetMethod(nameof(LuaNative.lua_checkstack))!, L, Expression.Constant(pushes + 4)));
        ParameterExpression? r = null;
        if (resultType == typeof(void)) body.Add(call);
        else
        {
            // Holding the result in a local keeps the call to a single run: the call node would
            // otherwise be repeated for each tuple item, and the write-back has to come between
            // call and push.
            r = Expression.Variable(resultType, "result");
            locals.Add(r);
            body.Add(Expression.Assign(r, call));
        }
        // A member that changes a value type changes the script's value, as assigning a field does.
        if (declaring is { IsValueType: true } && !IsReadOnly(method))
            body.Add(MarshalExpressions.WriteBack(declaring, Vm, L, Expression.Constant(1), target!));
        // The script sees the result first, then the ref and out values in parameter order: bool
        // TryGet(string k, out int v) returns ok, v.
        if (r is not null)
        {
            if (TupleItems(resultType) is { } items)
                for (int i = 0; i < items.Length; i++)
                {
                    body.Add(MarshalExpressions.Push(items[i], Vm, L, Expression.Field(r, "Item" + (i + 1))));
                    results++;
                }
            else
            {
                body.Add(MarshalExpressions.Push(resultType, Vm, L, r));
                results++;
            }
        }
        foreach (var w in writeBack)
        {
            body.Add(MarshalExpressions.Push(w.Type, Vm, L, w));
            results++;
        }
        // Tells Lua how many of the top stack values are results, so it must equal the pushes
        // above and the count Build gave the Overload.
        body.Add(Expression.Constant(results));

        return Expression.Lambda<LuaBody>(Expression.Block(typeof(int), locals, body), Vm, L);
    }

    /// <summary>The item types of a value tuple of up to seven items, which Lua receives as separate results.</summary>
    internal static Type[]? TupleItems(Type type)
    {
        // A Nullable around a tuple has another type name, so it is not split and travels as one
        // value.
        if (!type.IsValueType || !type.IsGenericType || type.Namespace != "System" || !type.Name.StartsWith("ValueTuple`", StringComparison.Ordinal))
            return null;
        // From eight values on, the eighth type argument is a nested tuple reached through Rest,
        // not an Item field, so such a tuple stays whole.
        var items = type.GetGenericArguments();
        return items.Length is >= 1 and <= 7 ? items : null;
    }

    /// <summary>
    /// A readonly method, or any method of a readonly struct, cannot change its target, so Compile
    /// leaves out the copy back into the userdata.
    /// </summary>
    private static bool IsReadOnly(MethodBase method) =>
        HasReadOnlyMark(method) || method.DeclaringType is { } t && HasReadOnlyMark(t);

    /// <summary>
    /// Compares by full name, because a compiler may embed its own copy of this attribute in an
    /// assembly, and that copy would not equal the runtime's type.
    /// </summary>
    private static bool HasReadOnlyMark(MemberInfo member) =>
        member.CustomAttributes.Any(a => a.AttributeType.FullName == "System.Runtime.CompilerServices.IsReadOnlyAttribute");

    private static bool IsParams(ParameterInfo p) => p.IsDefined(typeof(ParamArrayAttribute), false);

    private static Expression DefaultOf(ParameterInfo p, Type type)
    {
        // A struct parameter declared with "= default" reports null here, and null is no valid
        // constant for a value type; Default covers that and null references alike.
        if (!p.HasDefaultValue || p.DefaultValue is null || p.DefaultValue is DBNull) return Expression.Default(type);
        object value = p.DefaultValue;
        // Reflection may report the default of a nullable enum as its raw number, so ToObject
        // restores the enum. The final Convert then wraps it: a default of 5 for int? arrives
        // boxed as a plain int.
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target.IsEnum) value = Enum.ToObject(target, value);
        return Expression.Convert(Expression.Constant(value, value.GetType()), type);
    }

    /// <summary>Reads a field or property: target at index 1 for instance members, nothing for static ones.</summary>
    public static Func<Expression<LuaBody>> Getter(MemberInfo member) => () => CompileGetter(member);

    /// <summary>
    /// Pushes exactly one value. Unlike a method result, a field or property of tuple type is not
    /// split into its items.
    /// </summary>
    private static Expression<LuaBody> CompileGetter(MemberInfo member)
    {
        Expression? target = null;
        var locals = new List<ParameterExpression>();
        var body = new List<Expression>();
        bool isStatic = IsStatic(member);
        if (!isStatic)
        {
            var declaring = member.DeclaringType!;
            var t = Expression.Variable(declaring, "self");
            locals.Add(t);
            body.Add(Expression.Assign(t, MarshalExpressions.ReadTarget(declaring, Vm, L, Expression.Constant(1))));
            target = t;
        }
        // A const has no storage to load from, so its value is baked into the tree; this arm must
        // precede the general field arm, which would match it too. An enum const yields its raw
        // number and has to become the enum again to match the constant's declared type.
        Expression value = member switch
        {
            FieldInfo { IsLiteral: true } f => Expression.Constant(f.GetRawConstantValue() is { } raw && f.FieldType.IsEnum
                ? Enum.ToObject(f.FieldType, raw) : f.GetRawConstantValue(), f.FieldType),
            FieldInfo f => Expression.Field(target, f),
            PropertyInfo p => Expression.Property(target, p),
            _ => throw new NotSupportedException(member.ToString()),
        };
        var type = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
        body.Add(MarshalExpressions.Push(type, Vm, L, value));
        body.Add(Expression.Constant(1));
        return Expression.Lambda<LuaBody>(Expression.Block(typeof(int), locals, body), Vm, L);
    }

    /// <summary>
    /// Writes a field or property from the value at index 2 (instance) or 1 (static). A member of a value type is
    /// written into a copy of the value, which then goes back into the userdata, so nothing is boxed.
    /// </summary>
    public static Func<Expression<LuaBody>> Setter(MemberInfo member) => () => CompileSetter(member);

    /// <summary>
    /// The member must be writable: Assign throws while the tree is being built for a readonly
    /// field or a property without a setter.
    /// </summary>
    private static Expression<LuaBody> CompileSetter(MemberInfo member)
    {
        bool isStatic = IsStatic(member);
        var type = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
        var declaring = member.DeclaringType!;
        var valueIdx = Expression.Constant(isStatic ? 1 : 2);
        var read = MarshalExpressions.Read(type, Vm, L, valueIdx);
        Expression body;
        if (isStatic)
            body = Expression.Block(typeof(int), Expression.Assign(Access(null, member), read), Expression.Constant(0));
        else if (declaring.IsValueType)
        {
            // The new value is read before anything is stored, so a failing conversion leaves the
            // userdata as it was. Without the final write-back, v.x = 3 would change only this
            // local copy.
            var self = Expression.Variable(declaring, "self");
            var value = Expression.Variable(type, "value");
            var one = Expression.Constant(1);
            body = Expression.Block(typeof(int), [self, value],
                Expression.Assign(self, MarshalExpressions.ReadTarget(declaring, Vm, L, one)),
                Expression.Assign(value, read),
                Expression.Assign(Access(self, member), value),
                MarshalExpressions.WriteBack(declaring, Vm, L, one, self),
                Expression.Constant(0));
        }
        else
        {
            // The target is a reference, so the assignment reaches the object itself and no copy
            // or write-back is needed.
            var target = MarshalExpressions.ReadTarget(declaring, Vm, L, Expression.Constant(1));
            body = Expression.Block(typeof(int), Expression.Assign(Access(target, member), read), Expression.Constant(0));
        }
        return Expression.Lambda<LuaBody>(body, Vm, L);
    }

    /// <summary>
    /// A null target is how the expression API marks access to a static member.
    /// </summary>
    private static Expression Access(Expression? target, MemberInfo member) => member switch
    {
        FieldInfo f => Expression.Field(target, f),
        PropertyInfo p => Expression.Property(target, p),
        _ => throw new NotSupportedException(member.ToString()),
    };

    /// <summary>
    /// Falls back to the setter for a write-only property, which has no getter to ask.
    /// </summary>
    private static bool IsStatic(MemberInfo member) => member switch
    {
        FieldInfo f => f.IsStatic,
        PropertyInfo p => (p.GetMethod ?? p.SetMethod)!.IsStatic,
        _ => false,
    };

    /// <summary>The parameterless constructor of a value type, which reflection does not list.</summary>
    public static Overload DefaultStruct(Type type, int order)
    {
        // With no parameters, Min and Max are both 0, so this overload is considered only for a
        // call without arguments.
        var body = Expression.Block(typeof(int),
            MarshalExpressions.Push(type, Vm, L, Expression.New(type)), Expression.Constant(1));
        return new Overload(() => Expression.Lambda<LuaBody>(body, Vm, L), [], 1, "", order);
    }
}
