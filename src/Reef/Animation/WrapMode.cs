namespace Reef.Animation;

/// <summary>What a clip does when its play head passes its end.</summary>
public enum WrapMode
{
    /// <summary>Holds the last frame; events at the end fire once.</summary>
    Once = 1,

    /// <summary>Starts again from the beginning.</summary>
    Loop = 2,

    /// <summary>Holds the last frame for ever.</summary>
    ClampForever = 8,
}
