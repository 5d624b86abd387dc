/*
 * Generates code that lets a Lua function stand behind a .NET delegate. Create looks up the
 * factory for the delegate type, has Build compile it on first use, and calls it with the target
 * that holds the function. The generated body opens a call with Begin, pushes the arguments, calls
 * Run, reads the results by position and closes with End. The positions depend on the stack top,
 * which is shared by these steps, so their order is fixed.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Reef.Lua.Marshalling;

namespace Reef.Lua.Binding;

/// <summary>
/// Builds, once per delegate type, a compiled factory that wraps a Lua function into that delegate type. The
/// delegate body pushes its arguments with the typed pushes, calls in protected mode and reads the result and
/// the ref and out parameters back from the function's results, in that order. A nil result gives default.
/// </summary>
internal static class DelegateFactory
{
    /// <summary>
    /// Compiling is the costly part, so it is kept per type; the target is passed in and is not
    /// part of the cached factory.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<LuaDelegateTarget, Delegate>> Factories = new();

    public static Delegate Create(Type delegateType, LuaDelegateTarget target) =>
        Factories.GetOrAdd(delegateType, Build)(target);

    private static Func<LuaDelegateTarget, Delegate> Build(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException($"{delegateType} is not a delegate");
        var ps = invoke.GetParameters();
        var target = Expression.Parameter(typeof(LuaDelegateTarget), "target");
        var args = ps.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var top = Expression.Variable(typeof(int), "top");
        var l = Expression.Variable(typeof(IntPtr), "l");
        var vm = Expression.Property(target, nameof(LuaDelegateTarget.Vm));
        var returnType = invoke.ReturnType;

        // Out parameters are not pushed, while ref parameters are both pushed and read back. For
        // int F(string a, ref int b, out int c), nargs is 2 and nresults is 3: the return value,
        // b, then c.
        int nargs = ps.Count(p => !p.IsOut);
        var outs = ps.Select((p, i) => (p, i)).Where(x => x.p.ParameterType.IsByRef).ToList();
        int nresults = (returnType == typeof(void) ? 0 : 1) + outs.Count;

        var pushes = new List<Expression>();
        for (int i = 0; i < ps.Length; i++)
        {
            if (ps[i].IsOut) continue;
            // A by-ref type is marshalled as its element type.
            var type = ps[i].ParameterType.IsByRef ? ps[i].ParameterType.GetElementType()! : ps[i].ParameterType;
            pushes.Add(MarshalExpressions.Push(type, vm, l, args[i]));
        }
        pushes.Add(Expression.Call(target, nameof(LuaDelegateTarget.Run), null, top,
            Expression.Constant(nargs), Expression.Constant(nresults)));

        // Counts results in the order they are read: the return value takes slot 0 if there is
        // one, then by-ref parameters follow in declaration order.
        int slot = 0;
        ParameterExpression? result = null;
        if (returnType != typeof(void))
        {
            result = Expression.Variable(returnType, "result");
            pushes.Add(Expression.Assign(result, ReadResult(returnType, vm, l, top, slot++)));
        }
        foreach (var (p, i) in outs)
            pushes.Add(Expression.Assign(args[i], ReadResult(p.ParameterType.GetElementType()!, vm, l, top, slot++)));
        pushes.Add(Expression.Empty());

        // Used when Begin returns zero and no call is made. Out parameters get defaults, ref
        // parameters keep the caller's value, and the result variable stays at its default.
        var defaults = outs.Where(x => x.p.IsOut)
            .Select(x => (Expression)Expression.Assign(args[x.i], Expression.Default(x.p.ParameterType.GetElementType()!)))
            .Append(Expression.Empty()).ToList();

        // Nothing else in the tree assigns top, so Begin has to set it through this argument.
        var begin = Expression.Assign(l, Expression.Call(target,
            typeof(LuaDelegateTarget).GetMethod(nameof(LuaDelegateTarget.Begin))!, Expression.Constant(nargs), top));
        // End runs even when a push, the call or a read throws, but not when Begin returned zero.
        var call = Expression.TryFinally(Expression.Block(pushes),
            Expression.Call(target, nameof(LuaDelegateTarget.End), null, top));
        var locals = new List<ParameterExpression> { top, l };
        var body = new List<Expression>
        {
            begin,
            Expression.IfThenElse(Expression.Equal(l, Expression.Constant(IntPtr.Zero)),
                Expression.Block(defaults), call),
        };
        if (result is not null)
        {
            locals.Add(result);
            body.Add(result);
        }
        // The inner lambda closes over target, so each call of the compiled factory yields a
        // delegate bound to its own function.
        var inner = Expression.Lambda(delegateType, Expression.Block(returnType, locals, body), args);
        return Expression.Lambda<Func<LuaDelegateTarget, Delegate>>(
            Expression.Convert(inner, typeof(Delegate)), target).Compile();
    }

    private static Expression ReadResult(Type type, Expression vm, Expression l, Expression top, int slot)
    {
        // Slot 0 lies two above top: with top at 5, the results are at 7, 8 and 9.
        var idx = Expression.Add(top, Expression.Constant(2 + slot));
        var isNil = Expression.Call(typeof(LuaDelegateTarget).GetMethod(nameof(LuaDelegateTarget.IsNil),
            BindingFlags.Public | BindingFlags.Static)!, l, idx);
        // Only the chosen branch is evaluated, so Read is not called on a nil.
        return Expression.Condition(isNil, Expression.Default(type), MarshalExpressions.Read(type, vm, l, idx));
    }
}
