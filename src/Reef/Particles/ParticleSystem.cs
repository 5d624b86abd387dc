using Reef.Animation;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Reef.Particles;

/// <summary>
/// Emits and moves particles each frame at the engine's animation stage: a steady rate and timed bursts over a
/// cycle of <see cref="duration"/> seconds (repeated when <see cref="loop"/>), each particle born with the start
/// lifetime, speed, size and colour, heading along the object's X axis spread over <see cref="emitArc"/> degrees,
/// pulled by gravity, tinted and sized over its life. Particles live in a fixed buffer of
/// <see cref="maxParticles"/>, so a running system allocates nothing per frame. Its
/// <see cref="ParticleSystemRenderer"/> (added with it) draws them.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>The pull of gravity a <see cref="gravityModifier"/> of 1 applies, in units per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private Particle[] buffer = new Particle[1000];
    private int count;
    [Serialized] private int maxCount = 1000;
    [Serialized] private ParticleSystemBurst[] bursts = [];
    private float cycleTime;
    private float emitCarry;
    private bool playing;
    private bool emitting;
    private bool paused;
    private bool awaitingStop;
    private uint rng = 0x9E3779B9u;
    private uint seed;

    /// <summary>Seconds in one emission cycle.</summary>
    public float duration = 5f;

    /// <summary>Whether the cycle starts over at its end; otherwise emission ends with it.</summary>
    public bool loop = true;

    /// <summary>Whether the system plays when it is enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>Seconds each particle lives.</summary>
    public float startLifetime = 5f;

    /// <summary>Units per second each particle starts with.</summary>
    public float startSpeed = 5f;

    /// <summary>Each particle's size at birth, in world units.</summary>
    public float startSize = 1f;

    /// <summary>Each particle's colour at birth.</summary>
    public Color startColor = Color.white;

    /// <summary>Each particle's rotation at birth, in degrees.</summary>
    public float startRotation;

    /// <summary>The share of <see cref="Gravity"/> applied.</summary>
    public float gravityModifier;

    /// <summary>Particles emitted per second while emitting.</summary>
    public float emissionRate = 10f;

    /// <summary>Whether rate and bursts emit; <see cref="Emit"/> works either way.</summary>
    public bool emissionEnabled = true;

    /// <summary>Degrees over which birth directions spread around the object's X axis (360: every way in its XY plane).</summary>
    public float emitArc = 360f;

    /// <summary>Particles are born up to this far from the object's origin, in its XY plane.</summary>
    public float emitRadius;

    /// <summary>Where particles live once born.</summary>
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;

    /// <summary>Multiplies the time the system advances by.</summary>
    public float simulationSpeed = 1f;

    /// <summary>Colour multiplied with the start colour over each particle's life; null keeps the start colour.</summary>
    public Gradient? colorOverLifetime;

    /// <summary>Factor on the start size over each particle's life (the curve's time runs 0 to 1); null keeps the start size.</summary>
    public AnimationCurve? sizeOverLifetime;

    /// <summary>What happens when the system has stopped and its last particle has died ("OnParticleSystemStopped" is sent first either way).</summary>
    public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;

    /// <summary>The most particles alive at once; lowering it drops the youngest beyond it.</summary>
    public int maxParticles
    {
        get => maxCount;
        set
        {
            maxCount = Math.Max(0, value);
            if (buffer.Length < maxCount) Array.Resize(ref buffer, maxCount);
            if (count > maxCount) count = maxCount;
        }
    }

    /// <summary>The seed of the system's random numbers; setting it restarts the sequence.</summary>
    public uint randomSeed
    {
        get => seed;
        set
        {
            seed = value;
            rng = value == 0 ? 0x9E3779B9u : value;
        }
    }

    /// <summary>Particles alive now.</summary>
    public int particleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time
    {
        get => cycleTime;
        set => cycleTime = Math.Max(0f, value);
    }

    /// <summary>Whether the system is playing (emitting, or letting its last particles of a finished cycle live out) and not paused.</summary>
    public bool isPlaying => playing && !paused;

    /// <summary>Whether rate and bursts are emitting.</summary>
    public bool isEmitting => emitting && !paused;

    /// <summary>Whether the system is paused.</summary>
    public bool isPaused => paused;

    /// <summary>Whether the system is stopped with no particle alive.</summary>
    public bool isStopped => !playing && count == 0;

    /// <summary>The bursts of a cycle, in time order.</summary>
    public int burstCount => bursts.Length;

    /// <summary>Replaces the bursts.</summary>
    public void SetBursts(ParticleSystemBurst[] newBursts) =>
        bursts = newBursts is null ? [] : newBursts.OrderBy(b => b.time).ToArray();

    /// <summary>A copy of the bursts.</summary>
    public ParticleSystemBurst[] GetBursts() => (ParticleSystemBurst[])bursts.Clone();

    /// <summary>Whether particles live or emission goes on.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (count > 0 || emitting) return true;
        if (!withChildren) return false;
        foreach (var child in gameObject.GetComponentsInChildren<ParticleSystem>())
            if (!ReferenceEquals(child, this) && (child.count > 0 || child.emitting)) return true;
        return false;
    }

    /// <summary>Starts (or resumes) playing, with the systems below it when <paramref name="withChildren"/>.</summary>
    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, s => s.PlaySelf());
    }

    /// <summary>Stops emitting; with <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/> the particles go too.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        ForEach(withChildren, s => s.StopSelf(stopBehavior));
    }

    /// <summary>Freezes the system where it is.</summary>
    public void Pause(bool withChildren = true) => ForEach(withChildren, s => s.paused = s.playing);

    /// <summary>Kills every particle.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, s => s.count = 0);

    /// <summary>Emits <paramref name="emitCount"/> particles now, playing or not.</summary>
    public void Emit(int emitCount)
    {
        for (var i = 0; i < emitCount && count < maxCount; i++) Spawn();
    }

    /// <summary>Advances the system by <paramref name="t"/> seconds now; <paramref name="restart"/> starts from an empty, freshly playing system.</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        ForEach(withChildren, s =>
        {
            if (restart)
            {
                s.count = 0;
                s.cycleTime = 0f;
                s.emitCarry = 0f;
                s.playing = s.emitting = true;
                s.paused = false;
            }
            s.Step(t);
        });
    }

    /// <summary>Copies the live particles into <paramref name="particles"/> (as many as fit) and returns how many it copied.</summary>
    public int GetParticles(Particle[] particles) => GetParticles(particles, particles?.Length ?? 0, 0);

    /// <summary>Copies up to <paramref name="size"/> live particles from <paramref name="offset"/> on and returns how many it copied.</summary>
    public int GetParticles(Particle[] particles, int size, int offset = 0)
    {
        if (particles is null || offset < 0 || offset >= count) return 0;
        var n = Math.Min(Math.Min(size, particles.Length), count - offset);
        if (n <= 0) return 0;
        Array.Copy(buffer, offset, particles, 0, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of <paramref name="particles"/> (at most <see cref="maxParticles"/>).</summary>
    public void SetParticles(Particle[] particles, int size)
    {
        if (particles is null) return;
        var n = Math.Clamp(size, 0, Math.Min(particles.Length, maxCount));
        Array.Copy(particles, buffer, n);
        count = n;
    }

    /// <summary>Replaces the live particles with the whole of <paramref name="particles"/>.</summary>
    public void SetParticles(Particle[] particles) => SetParticles(particles, particles?.Length ?? 0);

    internal ReadOnlySpan<Particle> Live => buffer.AsSpan(0, count);

    internal float SizeAt(in Particle p) => p.startSize * (sizeOverLifetime?.Evaluate(p.Age01) ?? 1f);

    internal Color32 ColorAt(in Particle p)
    {
        if (colorOverLifetime is null) return p.startColor;
        return (Color)p.startColor * colorOverLifetime.Evaluate(p.Age01);
    }

    /// <summary>One frame of the system: emission, then the particles age, fall and move.</summary>
    internal void Step(float dt)
    {
        if (paused) return;
        dt *= simulationSpeed;
        if (dt <= 0f) return;
        if (emitting) Emission(dt);
        Move(dt);
        if (awaitingStop && !emitting && count == 0)
        {
            awaitingStop = false;
            playing = false;
            Stopped();
        }
        if (playing) gameObject.SendMessage("OnParticleUpdateJobScheduled", null, SendMessageOptions.DontRequireReceiver);
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (GetComponent<ParticleSystemRenderer>() is null) gameObject.AddComponent<ParticleSystemRenderer>();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        ParticleSystems.Add(this);
        if (playOnAwake && !playing) PlaySelf();
    }

    /// <inheritdoc />
    protected override void OnDisable() => ParticleSystems.Remove(this);

    /// <inheritdoc />
    protected override void OnDestroy() => ParticleSystems.Remove(this);

    private void ForEach(bool withChildren, Action<ParticleSystem> act)
    {
        if (!withChildren)
        {
            act(this);
            return;
        }
        foreach (var s in gameObject.GetComponentsInChildren<ParticleSystem>()) act(s);
    }

    private void PlaySelf()
    {
        if (paused)
        {
            paused = false;
            return;
        }
        if (!playing || !emitting)
        {
            cycleTime = 0f;
            emitCarry = 0f;
        }
        playing = true;
        emitting = true;
        awaitingStop = true;
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        paused = false;
        var was = playing || emitting;
        emitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) count = 0;
        if (was && count == 0)
        {
            playing = false;
            awaitingStop = false;
            Stopped();
        }
        else if (was)
        {
            // Playing until the last particle dies, then the stop action.
            awaitingStop = true;
        }
    }

    private void Stopped()
    {
        gameObject.SendMessage("OnParticleSystemStopped", null, SendMessageOptions.DontRequireReceiver);
        switch (stopAction)
        {
            case ParticleSystemStopAction.Disable:
                gameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(gameObject);
                break;
        }
    }

    // Rate and bursts over [from, to) of the cycle; a cycle that ends inside the step either starts over or ends
    // emission.
    private void Emission(float dt)
    {
        var from = cycleTime;
        var to = from + dt;
        var length = Math.Max(duration, 0.0001f);
        while (true)
        {
            var end = Math.Min(to, length);
            EmitOver(from, end);
            if (to < length)
            {
                cycleTime = to;
                return;
            }
            if (!loop)
            {
                cycleTime = length;
                emitting = false;
                return;
            }
            to -= length;
            from = 0f;
            if (to <= 0f)
            {
                cycleTime = 0f;
                return;
            }
        }
    }

    private void EmitOver(float from, float to)
    {
        if (!emissionEnabled || to <= from) return;
        emitCarry += emissionRate * (to - from);
        var n = (int)emitCarry;
        emitCarry -= n;
        Emit(n);
        foreach (var b in bursts)
        {
            var interval = Math.Max(b.repeatInterval, 0.0001f);
            // The repeats k with b.time + k * interval in [from, to).
            var firstK = (int)MathF.Max(0f, MathF.Ceiling((from - b.time) / interval));
            for (var k = firstK; b.cycleCount <= 0 || k < b.cycleCount; k++)
            {
                var at = b.time + k * interval;
                if (at >= to) break;
                if (at >= from) Emit(b.count);
            }
        }
    }

    private void Spawn()
    {
        var half = emitArc * 0.5f * Mathf.Deg2Rad;
        var angle = (Next01() * 2f - 1f) * half;
        var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        var offset = Vector3.zero;
        if (emitRadius > 0f)
        {
            var r = emitRadius * MathF.Sqrt(Next01());
            var a = Next01() * MathF.PI * 2f;
            offset = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f);
        }
        Vector3 position, velocity;
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            position = transform.TransformPoint(offset);
            velocity = transform.TransformDirection(dir) * startSpeed;
        }
        else
        {
            position = offset;
            velocity = dir * startSpeed;
        }
        buffer[count++] = new Particle
        {
            position = position,
            velocity = velocity,
            rotation = startRotation,
            startLifetime = startLifetime,
            remainingLifetime = startLifetime,
            startSize = startSize,
            startColor = startColor,
        };
    }

    private void Move(float dt)
    {
        var g = Gravity * (gravityModifier * dt);
        if (simulationSpace == ParticleSystemSimulationSpace.Local && gravityModifier != 0f) g = transform.InverseTransformDirection(g);
        var i = 0;
        while (i < count)
        {
            ref var p = ref buffer[i];
            var left = p.remainingLifetime - dt;
            if (left <= 0f)
            {
                buffer[i] = buffer[--count];
                continue;
            }
            p.remainingLifetime = left;
            p.velocity += g;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            i++;
        }
    }

    private float Next01()
    {
        // xorshift32: cheap, allocation-free and repeatable from the seed.
        var x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
