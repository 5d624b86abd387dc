namespace Reef.Lua.Binding;

/// <summary>One compiled overload of a member: its thunk and what it accepts from Lua.</summary>
internal sealed class Overload
{
    public Overload(LuaBody body, ParameterShape[] parameters, int results, string signature, int order)
    {
        Body = body;
        Parameters = parameters;
        Results = results;
        Signature = signature;
        Order = order;
        Min = parameters.Count(p => !p.Optional && !p.IsParams);
        Max = parameters.Length > 0 && parameters[^1].IsParams ? int.MaxValue : parameters.Length;
    }

    public LuaBody Body { get; }

    public ParameterShape[] Parameters { get; }

    /// <summary>How many values the thunk pushes (result plus ref and out parameters).</summary>
    public int Results { get; }

    /// <summary>The Lua-visible parameter types, so an extension with the same shape as a method can be dropped.</summary>
    public string Signature { get; }

    public int Order { get; }

    public int Min { get; }

    public int Max { get; }
}
