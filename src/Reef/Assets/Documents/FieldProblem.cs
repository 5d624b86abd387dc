namespace Reef.Assets;

/// <summary>A field of a document left out when it was read: its name as written, and why.</summary>
internal readonly record struct FieldProblem(string Name, string Reason);
