using System.Linq.Expressions;

namespace Reef.Lua.Binding;

/// <summary>
/// One overload of a member: its thunk and what it accepts from Lua. The thunk's expression is built on the
/// member's first call and interpreted for its first few calls, then compiled: most members a start-up touches run
/// once or twice, and compiling costs far more than interpreting them.
/// </summary>
internal sealed class Overload
{
    /// <summary>Calls of the interpreted thunk before it is compiled.</summary>
    internal static readonly int CallsBeforeCompiling = 4;

    private Func<Expression<LuaBody>>? _make;
    private Expression<LuaBody>? _expression;
    private LuaBody? _body;
    private int _interpretedCalls;

    /// <summary>An overload whose thunk <paramref name="make"/> builds on first use.</summary>
    public Overload(Func<Expression<LuaBody>> make, ParameterShape[] parameters, int results, string signature, int order)
    {
        _make = make;
        Parameters = parameters;
        Results = results;
        Signature = signature;
        Order = order;
        Min = parameters.Count(p => !p.Optional && !p.IsParams);
        Max = parameters.Length > 0 && parameters[^1].IsParams ? int.MaxValue : parameters.Length;
    }

    public LuaBody Body => _body ?? Start();

    /// <summary>Whether <see cref="Body"/> is the compiled thunk, which stays; callers may keep it.</summary>
    public bool IsCompiled { get; private set; }

    public ParameterShape[] Parameters { get; }

    /// <summary>How many values the thunk pushes (result plus ref and out parameters).</summary>
    public int Results { get; }

    /// <summary>The Lua-visible parameter types, so an extension with the same shape as a method can be dropped.</summary>
    public string Signature { get; }

    public int Order { get; }

    public int Min { get; }

    public int Max { get; }

    /// <summary>Compiles the thunk now, as its later calls would (a fault in building it shows here).</summary>
    public void CompileNow()
    {
        var expression = Expression();
        _body = expression.Compile();
        IsCompiled = true;
    }

    // Two threads may build or compile the same member; either thunk is as good as the other.
    private Expression<LuaBody> Expression() =>
        _expression ??= (_make ?? throw new InvalidOperationException("overload without a body"))();

    private LuaBody Start()
    {
        var expression = Expression();
        if (CallsBeforeCompiling == 0)
        {
            CompileNow();
            return _body!;
        }
        var interpreted = expression.Compile(preferInterpretation: true);
        LuaBody tier = (vm, l) =>
        {
            if (++_interpretedCalls >= CallsBeforeCompiling) CompileNow();
            return interpreted(vm, l);
        };
        _body = tier;
        return tier;
    }
}
