namespace Reef.Core;

/// <summary>Whether a message that no component receives is an error.</summary>
public enum SendMessageOptions
{
    /// <summary>Log an error when no component has the method.</summary>
    RequireReceiver,

    /// <summary>Say nothing when no component has the method.</summary>
    DontRequireReceiver,
}
