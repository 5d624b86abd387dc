namespace Reef.Lua.Binding;

/// <summary>A bound method name: the callable id and how many values its overloads return at most (0, 1 or more).</summary>
internal readonly record struct MemberGroup(string Name, int Id, int Results);
