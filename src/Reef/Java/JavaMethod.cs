namespace Reef.Java;

/// <summary>
/// One method of a platform class: name, JNI signature, static or instance, and the desktop body. An instance
/// method is declared so lookups see it as a phone would; the desktop side makes no Java objects, so it has no body.
/// </summary>
public sealed class JavaMethod
{
    internal JavaMethod(string name, string signature, string[] parameters, string result, bool isStatic, JavaMethodBody? body)
    {
        Name = name;
        Signature = signature;
        Parameters = parameters;
        Result = result;
        IsStatic = isStatic;
        Body = body;
    }

    /// <summary>The method's name.</summary>
    public string Name { get; }

    /// <summary>The method's JNI signature.</summary>
    public string Signature { get; }

    /// <summary>The parameter descriptors, in order.</summary>
    public IReadOnlyList<string> Parameters { get; }

    /// <summary>The result descriptor ("V" for none).</summary>
    public string Result { get; }

    /// <summary>Whether it is a static method.</summary>
    public bool IsStatic { get; }

    internal JavaMethodBody? Body { get; }
}
