namespace Reef.Core;

/// <summary>Base of the markers that editor tools read from serialised fields; the running engine ignores them.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public abstract class PropertyAttribute : Attribute
{
}
