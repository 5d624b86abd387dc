namespace Reef.Graphics;

/// <summary>How a pass combines its output with what the target holds.</summary>
public enum BlendMode
{
    /// <summary>Overwrite.</summary>
    Off,

    /// <summary>Straight alpha: src * a + dst * (1 - a).</summary>
    Alpha,

    /// <summary>Premultiplied alpha: src + dst * (1 - a).</summary>
    Premultiplied,

    /// <summary>Additive: src * a + dst.</summary>
    Additive,
}
