namespace Reef.Java;

/// <summary>
/// A class of the platform side under its Java name (dots or slashes), holding methods keyed by name and JNI
/// signature. The player fills one per Java class the scripts call, then registers it with <see cref="JavaBridge.Register"/>.
/// Methods are added before the class is shared; lookups afterwards may come from any thread.
/// </summary>
public sealed class JavaClass
{
    private readonly Dictionary<(string Name, string Signature), JavaMethod> byKey = new();
    private readonly List<JavaMethod> inOrder = new();
    private readonly object gate = new();

    /// <summary>Creates an empty class named <paramref name="name"/> ("com.example.Foo" or "com/example/Foo").</summary>
    public JavaClass(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A Java class needs a name.", nameof(name));
        Name = JavaBridge.NormalizeClassName(name);
    }

    /// <summary>The class name with dots.</summary>
    public string Name { get; }

    /// <summary>Every method, in the order they were added.</summary>
    public IReadOnlyList<JavaMethod> Methods
    {
        get
        {
            lock (gate) return inOrder.ToArray();
        }
    }

    /// <summary>Adds static method <paramref name="name"/> of JNI <paramref name="signature"/> run by <paramref name="body"/>.</summary>
    public JavaClass AddStatic(string name, string signature, JavaMethodBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Add(name, signature, isStatic: true, body);
    }

    /// <summary>Declares instance method <paramref name="name"/> of JNI <paramref name="signature"/>; it can be looked up, not called statically.</summary>
    public JavaClass DeclareInstance(string name, string signature) => Add(name, signature, isStatic: false, body: null);

    /// <summary>Adds a static method without parameters or result.</summary>
    public JavaClass Static(string name, Action body) =>
        AddTyped(name, [], typeof(void), _ => { body(); return null; });

    /// <summary>Adds a static method with one parameter and no result.</summary>
    public JavaClass Static<T1>(string name, Action<T1> body) =>
        AddTyped(name, [typeof(T1)], typeof(void), a => { body((T1)a[0]!); return null; });

    /// <summary>Adds a static method with two parameters and no result.</summary>
    public JavaClass Static<T1, T2>(string name, Action<T1, T2> body) =>
        AddTyped(name, [typeof(T1), typeof(T2)], typeof(void), a => { body((T1)a[0]!, (T2)a[1]!); return null; });

    /// <summary>Adds a static method without parameters that returns a result.</summary>
    public JavaClass StaticFunc<TResult>(string name, Func<TResult> body) =>
        AddTyped(name, [], typeof(TResult), _ => body());

    /// <summary>Adds a static method with one parameter that returns a result.</summary>
    public JavaClass StaticFunc<T1, TResult>(string name, Func<T1, TResult> body) =>
        AddTyped(name, [typeof(T1)], typeof(TResult), a => body((T1)a[0]!));

    /// <summary>Adds a static method with two parameters that returns a result.</summary>
    public JavaClass StaticFunc<T1, T2, TResult>(string name, Func<T1, T2, TResult> body) =>
        AddTyped(name, [typeof(T1), typeof(T2)], typeof(TResult), a => body((T1)a[0]!, (T2)a[1]!));

    /// <summary>The method of <paramref name="name"/> and exact <paramref name="signature"/>, static or instance as asked, or null.</summary>
    public JavaMethod? Find(string name, string signature, bool isStatic)
    {
        lock (gate)
        {
            return byKey.TryGetValue((name, signature), out var m) && m.IsStatic == isStatic ? m : null;
        }
    }

    /// <summary>
    /// The first static method named <paramref name="name"/> whose parameters take arguments described by
    /// <paramref name="arguments"/> (null: a null value) and whose result is <paramref name="result"/>, or null.
    /// </summary>
    public JavaMethod? FindStatic(string name, string?[] arguments, string result)
    {
        lock (gate)
        {
            foreach (var m in inOrder)
            {
                if (!m.IsStatic || m.Name != name || m.Result != result || m.Parameters.Count != arguments.Length) continue;
                var fits = true;
                for (var i = 0; i < arguments.Length && fits; i++) fits = JniSignature.Fits(arguments[i], m.Parameters[i]);
                if (fits) return m;
            }
            return null;
        }
    }

    private JavaClass AddTyped(string name, Type[] parameters, Type result, JavaMethodBody body)
    {
        var descriptors = parameters.Select(p => JniSignature.Descriptor(p) is { } d && d != "V"
            ? d
            : throw new ArgumentException("No Java type for parameter type " + p.FullName + ".", nameof(parameters)));
        var r = JniSignature.Descriptor(result) ?? throw new ArgumentException("No Java type for result type " + result.FullName + ".", nameof(result));
        return Add(name, "(" + string.Concat(descriptors) + ")" + r, isStatic: true, body);
    }

    private JavaClass Add(string name, string signature, bool isStatic, JavaMethodBody? body)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A Java method needs a name.", nameof(name));
        if (!JniSignature.TryParse(signature, out var parameters, out var result))
            throw new ArgumentException("'" + signature + "' is not a JNI method signature.", nameof(signature));
        var method = new JavaMethod(name, signature, parameters, result, isStatic, body);
        lock (gate)
        {
            if (!byKey.TryAdd((name, signature), method))
                throw new ArgumentException("Class " + Name + " already has " + name + signature + ".", nameof(name));
            inOrder.Add(method);
        }
        return this;
    }
}
