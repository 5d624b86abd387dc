namespace Reef.Graphics;

/// <summary>The path under which a volume component type is listed in the volume menu.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
public sealed class VolumeComponentMenuAttribute(string menu) : Attribute
{
    /// <summary>The menu path, e.g. "Post-processing/Bloom".</summary>
    public string menu { get; } = menu;
}
