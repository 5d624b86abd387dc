namespace Reef.Core;

/// <summary>Marks a non-public field as part of a component's saved state (documents and copies), like a public field.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SerializedAttribute : Attribute
{
}
