namespace Reef.Core;

/// <summary>What the player tells the engine about the application at start-up; unset values keep their defaults.</summary>
public sealed class ApplicationSettings
{
    /// <summary>The platform to present.</summary>
    public RuntimePlatform? Platform { get; init; }

    /// <summary>Whether the application runs as the editor.</summary>
    public bool? IsEditor { get; init; }

    /// <summary>The application's own data folder.</summary>
    public string? DataPath { get; init; }

    /// <summary>The folder for data that lasts between runs.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>The folder of the shipped content.</summary>
    public string? StreamingAssetsPath { get; init; }

    /// <summary>The folder for temporary files.</summary>
    public string? TemporaryCachePath { get; init; }

    /// <summary>The command line, the program first.</summary>
    public IReadOnlyList<string>? CommandLineArgs { get; init; }

    /// <summary>The application's version text.</summary>
    public string? Version { get; init; }

    /// <summary>The product name.</summary>
    public string? ProductName { get; init; }

    /// <summary>The company name.</summary>
    public string? CompanyName { get; init; }

    /// <summary>The application identifier (package name).</summary>
    public string? Identifier { get; init; }

    /// <summary>The frame rate the player aims for; -1 for the platform default.</summary>
    public int? TargetFrameRate { get; init; }
}
