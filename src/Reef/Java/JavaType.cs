namespace Reef.Java;

/// <summary>The result types a call into the platform side can ask for; each maps to one JNI type letter or descriptor.</summary>
public enum JavaType
{
    /// <summary>No result (V).</summary>
    Void,

    /// <summary>A boolean (Z).</summary>
    Boolean,

    /// <summary>An 8-bit signed integer (B).</summary>
    Byte,

    /// <summary>A 16-bit character (C).</summary>
    Char,

    /// <summary>A 16-bit signed integer (S).</summary>
    Short,

    /// <summary>A 32-bit signed integer (I).</summary>
    Int,

    /// <summary>A 64-bit signed integer (J).</summary>
    Long,

    /// <summary>A 32-bit float (F).</summary>
    Float,

    /// <summary>A 64-bit float (D).</summary>
    Double,

    /// <summary>A text (Ljava/lang/String;).</summary>
    String,
}
