using Reef.Core;

namespace Reef.Animation;

/// <summary>
/// Advances every enabled animator once a frame at the engine's animation stage by the frame's scaled time:
/// each samples its clips onto the object and sends the clip events its play head passed.
/// </summary>
public static class Animators
{
    static Animators() => StaticState.Register(typeof(Animators), Reset);

    private static readonly List<Animator> Active = [];
    private static readonly Action Hook = () => Tick(Time.deltaTime);
    private static Animator[] scratch = new Animator[16];

    /// <summary>The number of enabled animators.</summary>
    public static int Count => Active.Count;

    /// <summary>Advances animators at the animation stage from now on; installing again keeps one hook.</summary>
    public static void Install()
    {
        // Engine.Reset drops every hook, so remove-then-add is always exactly one hook.
        Engine.RemoveHook(EngineStage.Animation, Hook);
        Engine.AddHook(EngineStage.Animation, Hook);
    }

    /// <summary>Stops advancing animators with the engine.</summary>
    public static void Uninstall() => Engine.RemoveHook(EngineStage.Animation, Hook);

    internal static void Add(Animator a)
    {
        if (!Active.Contains(a)) Active.Add(a);
    }

    internal static void Remove(Animator a) => Active.Remove(a);

    internal static void Reset() => Active.Clear();

    /// <summary>Advances every enabled animator by <paramref name="deltaTime"/> seconds.</summary>
    internal static void Tick(float deltaTime)
    {
        // A snapshot, so handlers of clip events may enable, disable or destroy animators.
        var n = Active.Count;
        if (scratch.Length < n) scratch = new Animator[Math.Max(n, scratch.Length * 2)];
        Active.CopyTo(scratch);
        for (var i = 0; i < n; i++)
        {
            var a = scratch[i];
            scratch[i] = null!;
            if (!a.isActiveAndEnabled) continue;
            try
            {
                a.Update(deltaTime);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
