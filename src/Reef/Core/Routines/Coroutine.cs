using System.Collections;

namespace Reef.Core;

/// <summary>
/// A running routine: a stack of enumerators (a yielded enumerator runs nested on top) and what it waits for.
/// Yield it from another routine to wait until it ends. It ends when its enumerator finishes, throws, is
/// stopped, or its behaviour is deactivated or destroyed.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour? owner;
    internal readonly IEnumerator root;
    internal readonly List<IEnumerator> stack = new(2);
    internal RoutineWait wait;
    internal double until;
    internal object? target;
    internal int lastStepFrame;
    internal bool done;
    internal bool stepping;

    internal Coroutine(Behaviour? owner, IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        stack.Add(root);
    }

    /// <summary>Whether the routine has ended.</summary>
    public bool isDone => done;

    internal void Stop() => Finish();

    internal void Finish()
    {
        if (done) return;
        done = true;
        // An enumerator cannot be disposed from inside its own step; the scheduler disposes it as the step returns.
        if (!stepping) DisposeStack();
        target = null;
        owner?.routines?.Remove(this);
    }

    /// <summary>Disposes the enumerators left on the stack, innermost first, so their finally blocks release what they hold.</summary>
    internal void DisposeStack()
    {
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            if (stack[i] is not IDisposable disposable) continue;
            try
            {
                disposable.Dispose();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        stack.Clear();
    }
}
