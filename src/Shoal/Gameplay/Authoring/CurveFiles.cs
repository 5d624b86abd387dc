using Reef.Core;

namespace Shoal;

/// <summary>
/// Curve files inside one content folder: a name resolves only to a path inside the folder, a file is read with
/// the curve parser, and a save writes a temporary file beside the target and renames it over, so a crash or a
/// full disk never leaves half a curve where the old one was.
/// </summary>
public sealed class CurveFiles
{
    /// <summary>Curve files under <paramref name="folder"/> (made absolute).</summary>
    public CurveFiles(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>The content folder, absolute.</summary>
    public string Folder { get; }

    /// <summary>The absolute path of <paramref name="name"/> (relative to the folder, or absolute); null when it lies outside the folder.</summary>
    public string? Resolve(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return null;
        var full = Path.GetFullPath(Path.Combine(Folder, name));
        var root = Folder.EndsWith(Path.DirectorySeparatorChar) ? Folder : Folder + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) && full.Length > root.Length ? full : null;
    }

    /// <summary>The curve in <paramref name="name"/>; null with an error logged when it is outside the folder, missing or malformed.</summary>
    public FishingDatas? Open(string name)
    {
        var path = Resolve(name);
        if (path is null)
        {
            Debug.LogError("[Curves] " + name + " is not inside " + Folder);
            return null;
        }
        try
        {
            return FishingDatas.ParseFrom(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Debug.LogError("[Curves] cannot open " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Writes <paramref name="curve"/> to <paramref name="name"/>; false with an error logged when that failed, and the old file is then untouched.</summary>
    public bool Save(string name, FishingDatas curve)
    {
        var path = Resolve(name);
        if (path is null)
        {
            Debug.LogError("[Curves] " + name + " is not inside " + Folder);
            return false;
        }
        string text;
        try
        {
            text = CurveWriter.Write(curve);
        }
        catch (ArgumentException e)
        {
            Debug.LogError("[Curves] cannot save " + path + ": " + e.Message);
            return false;
        }
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new System.Text.UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes);
                stream.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
            Debug.Log("[Curves] saved " + path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[Curves] cannot save " + path + ": " + e.Message);
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("[Curves] cannot remove " + temp + ": " + cleanup.Message);
            }
            return false;
        }
    }
}
