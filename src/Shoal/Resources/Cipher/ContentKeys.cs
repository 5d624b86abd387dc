using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Shoal;

/// <summary>
/// The values that every content key is made of: the salt, the 24-byte magic code and the fixed key names of the
/// launch script, the asset map and the dependency table. The host and the content build read them from the same
/// settings file, so content built with one set of values is opened with the same set; a missing file means the
/// built-in defaults. Instances are immutable.
/// </summary>
public sealed class ContentKeys
{
    /// <summary>The settings file's name, in the content folder and next to the built content.</summary>
    public const string FileName = "ContentKeys.json";

    /// <summary>Length of the magic code in bytes, and so of the header of every enveloped file.</summary>
    public const int MagicCodeLength = 24;

    /// <summary>Length of the salt in characters.</summary>
    public const int SaltLength = 4;

    /// <summary>The built-in values; content/ContentKeys.json carries the same ones.</summary>
    public static ContentKeys Default { get; } = new(
        "vqe-",
        Encoding.UTF8.GetBytes("ShoalReefContentHeader24"),
        "launch",
        "abmap",
        "abdepend");

    private readonly byte[] magicCode;

    /// <summary>Creates a set of keys after checking each value; a value out of shape throws <see cref="ArgumentException"/>.</summary>
    public ContentKeys(string salt, byte[] magicCode, string launchScriptKeyName, string assetMapKeyName, string dependencyTableKeyName)
    {
        ArgumentNullException.ThrowIfNull(salt);
        ArgumentNullException.ThrowIfNull(magicCode);
        if (salt.Length != SaltLength)
            throw new ArgumentException("the salt must be " + SaltLength + " characters long, not " + salt.Length, nameof(salt));
        if (magicCode.Length != MagicCodeLength)
            throw new ArgumentException("the magic code must be " + MagicCodeLength + " bytes long, not " + magicCode.Length, nameof(magicCode));
        CheckKeyName(launchScriptKeyName, nameof(launchScriptKeyName));
        CheckKeyName(assetMapKeyName, nameof(assetMapKeyName));
        CheckKeyName(dependencyTableKeyName, nameof(dependencyTableKeyName));

        Salt = salt;
        this.magicCode = (byte[])magicCode.Clone();
        // The standard decoder turns invalid sequences into U+FFFD; that text is what ends every key.
        MagicCodeStr = Encoding.UTF8.GetString(this.magicCode);
        LaunchScriptKeyName = launchScriptKeyName;
        AssetMapKeyName = assetMapKeyName;
        DependencyTableKeyName = dependencyTableKeyName;
    }

    /// <summary>The four characters that begin every content key.</summary>
    public string Salt { get; }

    /// <summary>A copy of the magic code: the header of enveloped files, and (as text) the end of every key.</summary>
    public byte[] MagicCode => (byte[])magicCode.Clone();

    /// <summary>The magic code decoded as UTF-8.</summary>
    public string MagicCodeStr { get; }

    /// <summary>Key name of the launch script.</summary>
    public string LaunchScriptKeyName { get; }

    /// <summary>Key name of the asset map.</summary>
    public string AssetMapKeyName { get; }

    /// <summary>Key name of the dependency table.</summary>
    public string DependencyTableKeyName { get; }

    internal ReadOnlySpan<byte> MagicCodeSpan => magicCode;

    /// <summary>The content key of a key name: salt, "_", the name, "_", the magic code's text. A null name counts as empty.</summary>
    public string GetKey(string? name) => Salt + "_" + name + "_" + MagicCodeStr;

    /// <summary>The UTF-8 bytes of <see cref="GetKey"/>, which the cipher and the bundle scramble use.</summary>
    public byte[] GetKeyBytes(string? name) => Encoding.UTF8.GetBytes(GetKey(name));

    /// <summary>
    /// Reads the settings file at <paramref name="path"/>. A missing file gives <see cref="Default"/>; a property the
    /// file leaves out keeps its default. A file that is not valid settings throws <see cref="InvalidDataException"/>
    /// naming the path, since content opened with wrong keys would only fail later and less clearly.
    /// </summary>
    public static ContentKeys Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path))
            return Default;
        try
        {
            return Parse(File.ReadAllText(path, Encoding.UTF8));
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException("content keys file " + path + " is not valid: " + e.Message, e);
        }
    }

    /// <summary>Parses settings text; see <see cref="Load"/>. Malformed text throws.</summary>
    public static ContentKeys Parse(string json)
    {
        var node = JsonNode.Parse(json) as JsonObject ?? throw new FormatException("the settings must be a JSON object");
        var d = Default;
        var magic = Text(node, nameof(MagicCode));
        return new ContentKeys(
            Text(node, nameof(Salt)) ?? d.Salt,
            magic is null ? d.magicCode : Encoding.UTF8.GetBytes(magic),
            Text(node, nameof(LaunchScriptKeyName)) ?? d.LaunchScriptKeyName,
            Text(node, nameof(AssetMapKeyName)) ?? d.AssetMapKeyName,
            Text(node, nameof(DependencyTableKeyName)) ?? d.DependencyTableKeyName);
    }

    /// <summary>Writes these values as a settings file that <see cref="Load"/> reads back unchanged.</summary>
    public void Save(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        File.WriteAllText(path, ToJson(), new UTF8Encoding(false));
    }

    /// <summary>The settings text of these values; throws when the magic code is not UTF-8 text.</summary>
    public string ToJson()
    {
        // The file holds the magic code as text; bytes that are not UTF-8 would come back as other bytes.
        if (!Encoding.UTF8.GetBytes(MagicCodeStr).AsSpan().SequenceEqual(magicCode))
            throw new InvalidOperationException("a magic code that is not UTF-8 text cannot be written to a settings file");
        var node = new JsonObject
        {
            [nameof(Salt)] = Salt,
            [nameof(MagicCode)] = MagicCodeStr,
            [nameof(LaunchScriptKeyName)] = LaunchScriptKeyName,
            [nameof(AssetMapKeyName)] = AssetMapKeyName,
            [nameof(DependencyTableKeyName)] = DependencyTableKeyName,
        };
        return node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    private static string? Text(JsonObject node, string name)
    {
        if (!node.TryGetPropertyValue(name, out var value) || value is null)
            return null;
        return value.GetValueKind() == JsonValueKind.String
            ? value.GetValue<string>()
            : throw new FormatException(name + " must be a string");
    }

    // Key names end up in file names of the build and in Lua-visible settings; one plain lower-case ASCII word
    // keeps them the same on every file system.
    private static void CheckKeyName(string name, string parameter)
    {
        ArgumentNullException.ThrowIfNull(name, parameter);
        if (name.Length == 0 || !name.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_'))
            throw new ArgumentException("a key name must be a non-empty lower-case ASCII word (a-z, 0-9, _): \"" + name + "\"", parameter);
    }
}
