namespace Reef.Lua.Binding;

/// <summary>
/// The element access that arrays get in Lua: <c>arr[i]</c> reads and writes element i (0-based, like every
/// index the host hands out), and <c>arr.Length</c> is the array's own property.
/// </summary>
internal static class ArrayItems
{
    public static T Get<T>(T[] array, int index) => array[index];

    public static void Set<T>(T[] array, int index, T value) => array[index] = value;
}
