namespace Reef.Lua.Binding;

/// <summary>One overload of a member: its thunk (compiled on first use) and what it accepts from Lua.</summary>
internal sealed class Overload
{
    private Func<LuaBody>? _make;
    private LuaBody? _body;

    public Overload(LuaBody body, ParameterShape[] parameters, int results, string signature, int order)
        : this(() => body, parameters, results, signature, order)
    {
        _body = body;
    }

    /// <summary>An overload whose thunk <paramref name="make"/> compiles on first use.</summary>
    public Overload(Func<LuaBody> make, ParameterShape[] parameters, int results, string signature, int order)
    {
        _make = make;
        Parameters = parameters;
        Results = results;
        Signature = signature;
        Order = order;
        Min = parameters.Count(p => !p.Optional && !p.IsParams);
        Max = parameters.Length > 0 && parameters[^1].IsParams ? int.MaxValue : parameters.Length;
    }

    public LuaBody Body => _body ?? Compile();

    public ParameterShape[] Parameters { get; }

    /// <summary>How many values the thunk pushes (result plus ref and out parameters).</summary>
    public int Results { get; }

    /// <summary>The Lua-visible parameter types, so an extension with the same shape as a method can be dropped.</summary>
    public string Signature { get; }

    public int Order { get; }

    public int Min { get; }

    public int Max { get; }

    private LuaBody Compile()
    {
        // Two threads may compile the same member; either thunk is as good as the other.
        var body = (_make ?? throw new InvalidOperationException("overload without a body"))();
        _body = body;
        _make = null;
        return body;
    }
}
