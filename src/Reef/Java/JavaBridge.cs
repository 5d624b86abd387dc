using System.Collections.Concurrent;

namespace Reef.Java;

/// <summary>
/// The platform side as callers see it: classes registered by Java name, method lookups by name and JNI signature,
/// and typed static calls whose signature is derived from the argument values and the asked result type, as a
/// phone's bridge derives it. A missing class raises; a missing method gives <see cref="JavaMethodId.Null"/> from a
/// lookup and raises from a call. Errors of a method body reach the caller as <see cref="JavaException"/>.
/// </summary>
public static class JavaBridge
{
    static JavaBridge() => Reef.Core.StaticState.Register(typeof(JavaBridge), Clear);

    private static readonly ConcurrentDictionary<string, JavaClass> Classes = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="javaClass"/> reachable under its name, replacing a class registered under it before.</summary>
    public static void Register(JavaClass javaClass)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        Classes[javaClass.Name] = javaClass;
    }

    /// <summary>Removes the class named <paramref name="className"/>; unknown names change nothing.</summary>
    public static void Unregister(string className) => Classes.TryRemove(NormalizeClassName(className), out _);

    /// <summary>Whether a class named <paramref name="className"/> is registered.</summary>
    public static bool HasClass(string? className) =>
        !string.IsNullOrEmpty(className) && Classes.ContainsKey(NormalizeClassName(className));

    /// <summary>The class named <paramref name="className"/>; raises "java.lang.ClassNotFoundException" when there is none.</summary>
    public static JavaClass FindClass(string? className)
    {
        if (!string.IsNullOrEmpty(className) && Classes.TryGetValue(NormalizeClassName(className), out var found)) return found;
        throw new JavaException("java.lang.ClassNotFoundException", className ?? "(null)");
    }

    /// <summary>The static method of <paramref name="name"/> and <paramref name="signature"/>, or <see cref="JavaMethodId.Null"/>.</summary>
    public static JavaMethodId GetStaticMethodID(JavaClass javaClass, string name, string signature)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        return javaClass.Find(name, signature, isStatic: true) is { } m ? new JavaMethodId(m) : JavaMethodId.Null;
    }

    /// <summary>The instance method of <paramref name="name"/> and <paramref name="signature"/>, or <see cref="JavaMethodId.Null"/>.</summary>
    public static JavaMethodId GetMethodID(JavaClass javaClass, string name, string signature)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        return javaClass.Find(name, signature, isStatic: false) is { } m ? new JavaMethodId(m) : JavaMethodId.Null;
    }

    /// <summary>
    /// Calls static method <paramref name="methodName"/> whose parameters fit <paramref name="args"/> and whose result is
    /// <paramref name="result"/>; returns the boxed result (null for <see cref="JavaType.Void"/>).
    /// </summary>
    public static object? CallStatic(JavaClass javaClass, string methodName, JavaType result, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        args ??= [null];
        var descriptors = new string?[args.Length];
        for (var i = 0; i < args.Length; i++) descriptors[i] = JniSignature.DescriptorOf(args[i]);
        var resultDescriptor = JniSignature.Descriptor(result);
        var method = javaClass.FindStatic(methodName, descriptors, resultDescriptor)
                     ?? throw new JavaException("java.lang.NoSuchMethodError",
                         "no static method with name='" + methodName + "' signature='(" +
                         string.Concat(descriptors.Select(d => d ?? "Ljava/lang/Object;")) + ")" + resultDescriptor +
                         "' in class L" + javaClass.Name.Replace('.', '/') + ";");
        return Invoke(method, args);
    }

    /// <summary>Calls the static method found by a lookup with <paramref name="args"/> in its parameters' order.</summary>
    public static object? CallStatic(JavaMethodId id, params object?[]? args)
    {
        var method = id.Method ?? throw new JavaException("java.lang.NullPointerException", "no method id");
        if (!method.IsStatic)
            throw new JavaException("java.lang.IncompatibleClassChangeError", method.Name + method.Signature + " is not static");
        args ??= [null];
        if (args.Length != method.Parameters.Count)
            throw new JavaException("java.lang.IllegalArgumentException",
                method.Name + method.Signature + " takes " + method.Parameters.Count + " arguments, not " + args.Length);
        for (var i = 0; i < args.Length; i++)
        {
            if (!JniSignature.Fits(JniSignature.DescriptorOf(args[i]), method.Parameters[i]))
                throw new JavaException("java.lang.IllegalArgumentException",
                    "argument " + (i + 1) + " of " + method.Name + method.Signature + " is a " + (args[i]?.GetType().Name ?? "null"));
        }
        return Invoke(method, args);
    }

    /// <summary>Calls a static method that returns nothing.</summary>
    public static void CallStaticVoid(JavaClass javaClass, string methodName, params object?[]? args) =>
        CallStatic(javaClass, methodName, JavaType.Void, args);

    /// <summary>Calls a static method whose result is of CLR type <typeparamref name="T"/> (bool, sbyte, char, short, int, long, float, double or string).</summary>
    public static T? CallStatic<T>(JavaClass javaClass, string methodName, params object?[]? args) =>
        (T?)CallStatic(javaClass, methodName, ResultType(typeof(T)), args);

    /// <summary>The Java name of <paramref name="className"/> with dots, as classes are keyed.</summary>
    public static string NormalizeClassName(string className) => className.Replace('/', '.');

    /// <summary>Forgets every class (tests; between runs).</summary>
    internal static void Clear() => Classes.Clear();

    private static JavaType ResultType(Type t)
    {
        if (t == typeof(bool)) return JavaType.Boolean;
        if (t == typeof(sbyte)) return JavaType.Byte;
        if (t == typeof(char)) return JavaType.Char;
        if (t == typeof(short)) return JavaType.Short;
        if (t == typeof(int)) return JavaType.Int;
        if (t == typeof(long)) return JavaType.Long;
        if (t == typeof(float)) return JavaType.Float;
        if (t == typeof(double)) return JavaType.Double;
        if (t == typeof(string)) return JavaType.String;
        throw new ArgumentException("No Java result type for " + t.FullName + ".", nameof(t));
    }

    private static object? Invoke(JavaMethod method, object?[] args)
    {
        var body = method.Body ?? throw new JavaException("java.lang.UnsupportedOperationException",
            method.Name + method.Signature + " has no desktop implementation");
        object? value;
        try
        {
            // The body gets its own copy, so it cannot change the caller's array.
            value = body((object?[])args.Clone());
        }
        catch (JavaException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new JavaException("java.lang.RuntimeException", e.Message, e);
        }
        return JniSignature.Coerce(method.Result, value);
    }
}
