namespace Reef.Lua;

/// <summary>
/// An object that remembers where its userdata lives in the machine that pushed it last, so that pushing it
/// again skips the lookup by identity. The machine checks the hint before trusting it; an object pushed by
/// several machines only loses the shortcut.
/// </summary>
public interface ILuaSlotHint
{
    /// <summary>The machine's slot in the high 32 bits and the object's slot in the low 32; 0 when unknown.</summary>
    long LuaSlotHint { get; set; }
}
