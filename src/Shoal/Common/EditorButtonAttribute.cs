using Reef.Core;

namespace Shoal;

/// <summary>Marks a field for the editor tools to show as a button; the running game never reads it.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class EditorButtonAttribute : PropertyAttribute
{
    /// <summary>A marker without a name.</summary>
    public EditorButtonAttribute()
    {
    }

    /// <summary>A marker with the button's text.</summary>
    public EditorButtonAttribute(string? name) => Name = name;

    /// <summary>The text given when the marker was attached; null without one.</summary>
    public string? Name { get; set; }
}
