namespace Reef.Java;

/// <summary>The handle a method lookup gives; <see cref="Null"/> when no method has that name and signature.</summary>
public readonly struct JavaMethodId : IEquatable<JavaMethodId>
{
    internal JavaMethodId(JavaMethod method) => Method = method;

    /// <summary>The handle of no method.</summary>
    public static JavaMethodId Null => default;

    /// <summary>Whether this handle names no method.</summary>
    public bool IsNull => Method is null;

    /// <summary>The method this handle names, or null.</summary>
    public JavaMethod? Method { get; }

    /// <inheritdoc />
    public bool Equals(JavaMethodId other) => ReferenceEquals(Method, other.Method);

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is JavaMethodId other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => Method is null ? 0 : Method.GetHashCode();

    /// <summary>Whether both handles name the same method.</summary>
    public static bool operator ==(JavaMethodId left, JavaMethodId right) => left.Equals(right);

    /// <summary>Whether the handles name different methods.</summary>
    public static bool operator !=(JavaMethodId left, JavaMethodId right) => !left.Equals(right);
}
