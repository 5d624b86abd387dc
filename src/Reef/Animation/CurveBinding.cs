namespace Reef.Animation;

/// <summary>One curve of a clip and the property it drives: a child path under the animated object, a component type and a property name.</summary>
public sealed class CurveBinding
{
    internal CurveBinding(string path, Type type, string propertyName, AnimationCurve curve)
    {
        this.path = path;
        this.type = type;
        this.propertyName = propertyName;
        this.curve = curve;
    }

    /// <summary>The child path ("" for the animated object itself).</summary>
    public string path { get; }

    /// <summary>The component type whose property is driven.</summary>
    public Type type { get; }

    /// <summary>The property's name.</summary>
    public string propertyName { get; }

    /// <summary>The curve.</summary>
    public AnimationCurve curve { get; internal set; }
}
