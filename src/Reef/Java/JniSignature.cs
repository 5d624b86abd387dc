namespace Reef.Java;

/// <summary>
/// JNI method signatures, "(" parameter descriptors ")" result descriptor, and the mapping between descriptors and
/// the CLR values the platform side passes: Z bool, B sbyte, C char, S short, I int, J long, F float, D double,
/// Ljava/lang/String; string, "[" arrays of those; other L types are accepted in signatures but carry no CLR value.
/// </summary>
public static class JniSignature
{
    /// <summary>The descriptor of text.</summary>
    public const string StringDescriptor = "Ljava/lang/String;";

    /// <summary>
    /// Splits <paramref name="signature"/> into parameter descriptors and the result descriptor; false when it is not a
    /// well-formed JNI method signature (nothing may follow the result).
    /// </summary>
    public static bool TryParse(string? signature, out string[] parameters, out string result)
    {
        parameters = [];
        result = "";
        if (string.IsNullOrEmpty(signature) || signature[0] != '(') return false;
        var list = new List<string>();
        var i = 1;
        while (i < signature.Length && signature[i] != ')')
        {
            if (!TryReadDescriptor(signature, ref i, allowVoid: false, out var descriptor)) return false;
            list.Add(descriptor);
        }
        if (i >= signature.Length) return false;
        i++;
        if (!TryReadDescriptor(signature, ref i, allowVoid: true, out result) || i != signature.Length) return false;
        parameters = list.ToArray();
        return true;
    }

    /// <summary>The descriptor of a result of <paramref name="type"/>.</summary>
    public static string Descriptor(JavaType type) => type switch
    {
        JavaType.Void => "V",
        JavaType.Boolean => "Z",
        JavaType.Byte => "B",
        JavaType.Char => "C",
        JavaType.Short => "S",
        JavaType.Int => "I",
        JavaType.Long => "J",
        JavaType.Float => "F",
        JavaType.Double => "D",
        JavaType.String => StringDescriptor,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>The descriptor of CLR type <paramref name="type"/> (void for <see cref="void"/>), or null when it has none.</summary>
    public static string? Descriptor(Type type)
    {
        if (type == typeof(void)) return "V";
        if (type == typeof(bool)) return "Z";
        if (type == typeof(sbyte)) return "B";
        if (type == typeof(char)) return "C";
        if (type == typeof(short)) return "S";
        if (type == typeof(int)) return "I";
        if (type == typeof(long)) return "J";
        if (type == typeof(float)) return "F";
        if (type == typeof(double)) return "D";
        if (type == typeof(string)) return StringDescriptor;
        if (type.IsArray && type.GetArrayRank() == 1 && Descriptor(type.GetElementType()!) is { } element && element != "V")
            return "[" + element;
        return null;
    }

    /// <summary>The descriptor of argument <paramref name="value"/>; null for a null value, which fits any reference parameter.</summary>
    public static string? DescriptorOf(object? value)
    {
        if (value is null) return null;
        return Descriptor(value.GetType()) is { } d && d != "V"
            ? d
            : throw new JavaException("java.lang.IllegalArgumentException", "no Java type for a value of " + value.GetType().FullName);
    }

    /// <summary>Whether a value described by <paramref name="argument"/> (null: a null value) fits a parameter <paramref name="parameter"/>.</summary>
    public static bool Fits(string? argument, string parameter) =>
        argument is null ? parameter[0] is 'L' or '[' : argument == parameter;

    /// <summary>
    /// The value <paramref name="value"/> as the CLR type of <paramref name="descriptor"/>; a method that answers with a
    /// value of another type raises a class cast error instead of passing a wrong value on.
    /// </summary>
    public static object? Coerce(string descriptor, object? value)
    {
        if (descriptor == "V") return null;
        if (value is null)
        {
            if (descriptor[0] is 'L' or '[') return null;
            throw new JavaException("java.lang.NullPointerException", "a method of result " + descriptor + " gave null");
        }
        if (DescriptorOf(value) == descriptor || (descriptor[0] == 'L' && descriptor != StringDescriptor)) return value;
        throw new JavaException("java.lang.ClassCastException",
            "a method of result " + descriptor + " gave a value of " + value.GetType().FullName);
    }

    private static bool TryReadDescriptor(string s, ref int i, bool allowVoid, out string descriptor)
    {
        descriptor = "";
        var start = i;
        while (i < s.Length && s[i] == '[') i++;
        if (i >= s.Length) return false;
        var array = i > start;
        switch (s[i])
        {
            case 'Z' or 'B' or 'C' or 'S' or 'I' or 'J' or 'F' or 'D':
                i++;
                break;
            case 'V' when allowVoid && !array:
                i++;
                break;
            case 'L':
                var end = s.IndexOf(';', i);
                if (end < 0 || end == i + 1 || s.AsSpan(i + 1, end - i - 1).IndexOfAny("().[") >= 0) return false;
                i = end + 1;
                break;
            default:
                return false;
        }
        descriptor = s[start..i];
        return true;
    }
}
