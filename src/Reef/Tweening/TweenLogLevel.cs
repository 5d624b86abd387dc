namespace Reef.Tweening;

/// <summary>How much the tweening package logs about itself.</summary>
public enum TweenLogLevel
{
    /// <summary>Errors and warnings.</summary>
    Default,

    /// <summary>Everything, including informational lines.</summary>
    Verbose,

    /// <summary>Errors only.</summary>
    ErrorsOnly,
}
