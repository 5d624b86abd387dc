namespace Reef.Graphics;

/// <summary>Which faces a pass discards.</summary>
public enum CullMode
{
    /// <summary>Draw both faces.</summary>
    Off,

    /// <summary>Discard front faces.</summary>
    Front,

    /// <summary>Discard back faces.</summary>
    Back,
}
