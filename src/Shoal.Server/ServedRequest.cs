namespace Shoal.Server;

/// <summary>One request the content server answered: what was asked and the status it got.</summary>
public sealed record ServedRequest(string Method, string Path, string? Range, int Status);
