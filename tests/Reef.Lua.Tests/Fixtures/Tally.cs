namespace Reef.Lua.Tests.Fixtures;

/// <summary>A value type with a field of each number kind the binding reads and writes natively.</summary>
public struct Tally
{
    public int Count;
    public double Weight;
    public float Size;

    /// <summary>Shares its name with an extension method (<see cref="TallyExtend.Shadowed"/>), which Lua finds first.</summary>
    public float Shadowed;
}
