namespace Reef.Lua.Marshalling;

/// <summary>
/// The front of a userdata that holds a value type's bytes inline: a tag distinct from <see cref="ObjectBox"/>'s
/// and the struct's id in <see cref="StructTypes"/>. The value follows at <see cref="Size"/> bytes.
/// </summary>
internal struct StructHeader
{
    public const int Tag = 0x52454556;

    /// <summary>Bytes before the value; a multiple of 8, so the value keeps Lua's userdata alignment.</summary>
    public const int Size = 8;

    public int Magic;
    public int TypeId;
}
