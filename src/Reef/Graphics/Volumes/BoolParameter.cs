namespace Reef.Graphics;

/// <summary>A switch parameter (takes the other value as soon as its weight is above zero).</summary>
public sealed class BoolParameter : VolumeParameter<bool>
{
    /// <summary>Makes the parameter.</summary>
    public BoolParameter(bool value, bool overrideState = false) : base(value, overrideState)
    {
    }
}
