namespace Reef.Mathematics;

/// <summary>A half-line: an origin and a unit direction.</summary>
public struct Ray
{
    private Vector3 originValue;
    private Vector3 directionValue;

    /// <summary>A ray from <paramref name="origin"/> along <paramref name="direction"/> (normalised here).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        originValue = origin;
        directionValue = direction.normalized;
    }

    /// <summary>Where the ray starts.</summary>
    public Vector3 origin
    {
        readonly get => originValue;
        set => originValue = value;
    }

    /// <summary>The unit direction of the ray; a value set is normalised.</summary>
    public Vector3 direction
    {
        readonly get => directionValue;
        set => directionValue = value.normalized;
    }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => originValue + directionValue * distance;

    /// <inheritdoc />
    public override readonly string ToString() => "Origin: " + originValue + ", Dir: " + directionValue;
}
