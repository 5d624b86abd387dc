namespace Reef.Particles;

/// <summary>A number of particles emitted at once at a time into the system's cycle, optionally repeated.</summary>
[Serializable]
public struct ParticleSystemBurst
{
    /// <summary>Seconds into the cycle of the first burst.</summary>
    public float time;

    /// <summary>Particles emitted by each burst.</summary>
    public int count;

    /// <summary>How many bursts; 0 repeats for the rest of the cycle.</summary>
    public int cycleCount;

    /// <summary>Seconds between repeats.</summary>
    public float repeatInterval;

    /// <summary>One burst of <paramref name="count"/> particles at <paramref name="time"/>.</summary>
    public ParticleSystemBurst(float time, int count)
        : this(time, count, 1, 0.01f)
    {
    }

    /// <summary>A burst repeated <paramref name="cycleCount"/> times every <paramref name="repeatInterval"/> seconds.</summary>
    public ParticleSystemBurst(float time, int count, int cycleCount, float repeatInterval)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
    }
}
