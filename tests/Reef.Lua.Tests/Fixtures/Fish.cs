namespace Reef.Lua.Tests.Fixtures;

public class Fish : IDestroyable
{
    public Fish()
    {
    }

    public Fish(string name, int size)
    {
        Name = name;
        Size = size;
    }

    public string? Name { get; set; }

    public int Size;

    public FishKind Kind { get; set; } = FishKind.Minnow;

    public bool IsDestroyed { get; set; }

    public Fish? Friend { get; set; }

    private readonly Dictionary<string, int> _marks = [];

    public int this[string key]
    {
        get => _marks.TryGetValue(key, out int v) ? v : 0;
        set => _marks[key] = value;
    }

    public int Grow(int by)
    {
        Size += by;
        return Size;
    }

    public string Swim() => "own swim";

    public string Hello(string who) => Name + " greets " + who;

    public override string ToString() => "Fish " + Name;
}
