namespace Reef.Lua.Tests.Fixtures;

/// <summary>A value type with members that change it, an indexer and arithmetic operators, but no == of its own.</summary>
public struct Current
{
    public Current(float x, float y)
    {
        X = x;
        Y = y;
    }

    public float X;
    public float Y;

    public void Scale(float k)
    {
        X *= k;
        Y *= k;
    }

    public readonly float Sum() => X + Y;

    public float this[int i]
    {
        readonly get => i == 0 ? X : Y;
        set
        {
            if (i == 0) X = value;
            else Y = value;
        }
    }

    public static Current operator +(Current a, Current b) => new(a.X + b.X, a.Y + b.Y);

    public static Current operator -(Current a, Current b) => new(a.X - b.X, a.Y - b.Y);

    public static Current operator -(Current a) => new(-a.X, -a.Y);

    public static Current operator *(Current a, float k) => new(a.X * k, a.Y * k);

    public static Current operator *(float k, Current a) => new(a.X * k, a.Y * k);

    public static Current operator /(Current a, float k) => new(a.X / k, a.Y / k);

    public override readonly string ToString() => $"{X}|{Y}";
}
