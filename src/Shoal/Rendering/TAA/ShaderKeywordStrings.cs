namespace Orvalle.TAA;

/// <summary>The quality keywords of the TAA shader.</summary>
public static class ShaderKeywordStrings
{
    /// <summary>On for High quality.</summary>
    public const string HighTAAQuality = "_HIGH_TAA";

    /// <summary>On for Medium quality.</summary>
    public const string MiddleTAAQuality = "_MIDDLE_TAA";

    /// <summary>On for Low quality.</summary>
    public const string LOWTAAQuality = "_LOW_TAA";
}
