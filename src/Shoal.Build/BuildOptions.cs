namespace Shoal.Build;

/// <summary>What to build from and where to: the content source folder and the output folder.</summary>
public sealed record BuildOptions(string ContentFolder, string OutputFolder);
