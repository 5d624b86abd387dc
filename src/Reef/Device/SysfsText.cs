using System.Globalization;

namespace Reef.Device;

// Attribute files of the kernel's device folders: one short value each. A file that is missing or cannot be
// read counts as absent, because devices come and go between two readings and some attributes are root-only.
internal static class SysfsText
{
    public static string? Read(string folder, string name)
    {
        try
        {
            var path = Path.Combine(folder, name);
            return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static long? ReadLong(string folder, string name) =>
        long.TryParse(Read(folder, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;

    public static string[] Folders(string root)
    {
        try
        {
            if (!Directory.Exists(root)) return [];
            var folders = Directory.GetDirectories(root);
            Array.Sort(folders, StringComparer.Ordinal);
            return folders;
        }
        catch (IOException)
        {
            return [];
        }
        catch (UnauthorizedAccessException)
        {
            return [];
        }
    }
}
