namespace Reef.Lua.Tests.Fixtures;

/// <summary>A derived type: inherits members and the extension methods registered for its base.</summary>
public sealed class Shark : Fish
{
    public Shark() : base("shark", 100)
    {
    }

    public int Teeth { get; set; } = 300;
}
