namespace Reef.Lua.Marshalling;

/// <summary>
/// The bytes of a userdata that stands for a C# object: a tag, so foreign userdata (file handles of the io
/// library) are never mistaken for ours, and the object's slot in the machine's <see cref="ObjectTable"/>.
/// </summary>
internal struct ObjectBox
{
    public const int Tag = 0x52454546;

    public int Magic;
    public int Slot;
}
