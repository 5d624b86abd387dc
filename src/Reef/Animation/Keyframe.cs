namespace Reef.Animation;

/// <summary>One key of a curve: a value at a time, with the slopes going in and out of it.</summary>
[Serializable]
public struct Keyframe
{
    /// <summary>The key's time in seconds.</summary>
    public float time;

    /// <summary>The value at <see cref="time"/>.</summary>
    public float value;

    /// <summary>The slope arriving at the key.</summary>
    public float inTangent;

    /// <summary>The slope leaving the key.</summary>
    public float outTangent;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    /// <summary>A key with the given tangents.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}
