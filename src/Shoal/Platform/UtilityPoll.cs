using System.Collections;
using Reef.Core;

namespace Shoal;

/// <summary>
/// The handle of one monitor's polling routine together with the behaviour that runs it, so the routine can be
/// stopped even after scripts have put another component in <see cref="EnvHelper.MainBehaviour"/>. The handle
/// stays set when the routine ends by itself (an error, its host gone) until <see cref="Stop"/> forgets it.
/// </summary>
internal sealed class UtilityPoll(string name)
{
    private Behaviour? host;
    private bool starting;
    private int generation;

    public Coroutine? Routine { get; private set; }

    /// <summary>Whether a poll is running or being started; a subscriber called by the first step sees it set.</summary>
    public bool IsSet => Routine is not null || starting;

    /// <summary>Starts <paramref name="routine"/> on the main behaviour, its first step inside this call; false when nothing can host it.</summary>
    public bool Start(Func<IEnumerator> routine)
    {
        var behaviour = EnvHelper.MainBehaviour;
        if (!Reef.Core.Object.IsAlive(behaviour) || !behaviour!.gameObject.activeInHierarchy)
        {
            // Without a live host the routine would never run; leaving the handle unset lets the next
            // subscription try again once the host component is there.
            Debug.LogWarning("Utility: no active MainBehaviour to run the " + name + " poll");
            return false;
        }
        var mine = ++generation;
        host = behaviour;
        starting = true;
        Coroutine co;
        try
        {
            co = behaviour.StartCoroutine(routine());
        }
        finally
        {
            if (mine == generation) starting = false;
        }
        if (mine != generation)
        {
            // A subscriber stopped this poll during its first step (and may have started another): this one must go.
            behaviour.StopCoroutine(co);
            return true;
        }
        Routine = co;
        return true;
    }

    public void Stop()
    {
        generation++;
        starting = false;
        var co = Routine;
        var h = host;
        Routine = null;
        host = null;
        if (co is not null && Reef.Core.Object.IsAlive(h)) h!.StopCoroutine(co);
    }
}
