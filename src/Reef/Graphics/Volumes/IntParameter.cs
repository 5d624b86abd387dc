namespace Reef.Graphics;

/// <summary>An integer parameter that interpolates and truncates.</summary>
public class IntParameter : VolumeParameter<int>
{
    /// <summary>Makes the parameter.</summary>
    public IntParameter(int value, bool overrideState = false) : base(value, overrideState)
    {
    }

    /// <inheritdoc />
    public override int Interp(int from, int to, float t) => (int)(from + (to - from) * t);
}
