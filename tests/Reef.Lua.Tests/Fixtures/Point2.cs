namespace Reef.Lua.Tests.Fixtures;

public struct Point2
{
    public Point2(float x, float y)
    {
        X = x;
        Y = y;
    }

    public float X;
    public float Y;

    public readonly float Length() => MathF.Sqrt(X * X + Y * Y);

    public override readonly string ToString() => $"({X}, {Y})";
}
