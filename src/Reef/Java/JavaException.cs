namespace Reef.Java;

/// <summary>
/// An error raised by the platform side: a missing class or method, a call that does not fit, or a fault inside a
/// method. Carries the Java class name of the error so callers can tell the kinds apart as a phone's caller would.
/// </summary>
public sealed class JavaException : Exception
{
    /// <summary>The error's Java class name, for example "java.lang.NoSuchMethodError".</summary>
    public string JavaClassName { get; }

    /// <summary>Creates an error of Java class <paramref name="javaClassName"/>.</summary>
    public JavaException(string javaClassName, string message, Exception? inner = null)
        : base(javaClassName + ": " + message, inner)
    {
        JavaClassName = javaClassName;
    }
}
