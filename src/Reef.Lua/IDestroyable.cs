namespace Reef.Lua;

/// <summary>
/// Implemented by host objects that can be destroyed while Lua still holds them; the binding's null test
/// (<c>isnull</c>) treats a destroyed object as nil.
/// </summary>
public interface IDestroyable
{
    /// <summary>Whether the object has been destroyed.</summary>
    bool IsDestroyed { get; }
}
