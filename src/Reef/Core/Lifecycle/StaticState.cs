namespace Reef.Core;

/// <summary>
/// The one list of static state that must return to a fresh process's between runs. A type that keeps such state
/// registers its reset from its static constructor, so a type a run never touched needs no reset and one it did
/// touch cannot be left out of a reset. <see cref="Engine.Reset"/> runs the <see cref="ResetScope.Engine"/> entries;
/// the host's reset runs the <see cref="ResetScope.Run"/> entries after it. Resets run in registration order and each
/// forgets only its own type's state.
/// </summary>
public static class StaticState
{
    private static readonly Lock Gate = new();
    private static readonly List<Entry> Entries = [];

    /// <summary>
    /// Adds <paramref name="reset"/> as the way back to the start state of <paramref name="owner"/>'s statics. An
    /// owner registers once; a second registration is refused, since running one reset twice would hide the other.
    /// <paramref name="scope"/> says which reset runs it.
    /// </summary>
    public static void Register(Type owner, Action reset, ResetScope scope = ResetScope.Run)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            foreach (var e in Entries)
            {
                if (e.Owner == owner) throw new InvalidOperationException(owner.FullName + " registered its static reset twice.");
            }
            Entries.Add(new Entry(owner, reset, scope));
        }
    }

    /// <summary>Whether <paramref name="owner"/> has registered a reset (its static constructor has run).</summary>
    public static bool IsRegistered(Type owner)
    {
        lock (Gate)
        {
            foreach (var e in Entries)
            {
                if (e.Owner == owner) return true;
            }
            return false;
        }
    }

    /// <summary>The owners that have registered, in registration order.</summary>
    public static IReadOnlyList<Type> Owners
    {
        get
        {
            lock (Gate) return Entries.Select(e => e.Owner).ToArray();
        }
    }

    /// <summary>Runs the resets registered for <paramref name="scope"/>.</summary>
    public static void Reset(ResetScope scope)
    {
        Entry[] entries;
        lock (Gate) entries = [.. Entries];
        // Resets run outside the lock: one may touch a type whose static constructor registers with this list.
        foreach (var e in entries)
        {
            if (e.Scope == scope) e.Reset();
        }
    }

    private readonly record struct Entry(Type Owner, Action Reset, ResetScope Scope);
}
