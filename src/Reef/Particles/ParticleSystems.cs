using Reef.Core;

namespace Reef.Particles;

/// <summary>Advances every enabled particle system once a frame at the engine's animation stage (after the animators) by the frame's scaled time.</summary>
public static class ParticleSystems
{
    static ParticleSystems() => StaticState.Register(typeof(ParticleSystems), Reset);

    private static readonly List<ParticleSystem> Active = [];
    private static readonly Action Hook = () => Tick(Time.deltaTime);
    private static ParticleSystem[] scratch = new ParticleSystem[16];

    /// <summary>The number of enabled particle systems.</summary>
    public static int Count => Active.Count;

    /// <summary>Advances particle systems at the animation stage from now on; installing again keeps one hook.</summary>
    public static void Install()
    {
        Engine.RemoveHook(EngineStage.Animation, Hook);
        Engine.AddHook(EngineStage.Animation, Hook);
    }

    /// <summary>Stops advancing particle systems with the engine.</summary>
    public static void Uninstall() => Engine.RemoveHook(EngineStage.Animation, Hook);

    internal static void Add(ParticleSystem s)
    {
        if (!Active.Contains(s)) Active.Add(s);
    }

    internal static void Remove(ParticleSystem s) => Active.Remove(s);

    internal static void Reset() => Active.Clear();

    /// <summary>Advances every enabled system by <paramref name="deltaTime"/> seconds.</summary>
    internal static void Tick(float deltaTime)
    {
        var n = Active.Count;
        if (scratch.Length < n) scratch = new ParticleSystem[Math.Max(n, scratch.Length * 2)];
        Active.CopyTo(scratch);
        for (var i = 0; i < n; i++)
        {
            var s = scratch[i];
            scratch[i] = null!;
            if (!s.isActiveAndEnabled) continue;
            try
            {
                s.Step(deltaTime);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
