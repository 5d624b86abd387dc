using Reef.Assets;
using Reef.Core;

namespace Shoal;

/// <summary>
/// The component that moves one fish along a fish curve. This part holds the process-wide curve cache and the
/// curve loading through it: each file name is parsed once, and every caller gets a deep copy of its own to
/// change in place while the cached curve keeps the values as parsed. The cache is keyed by the file name alone
/// and never evicted. Main thread only; the cache takes no lock.
/// </summary>
public sealed partial class FishingRuntime : Behaviour
{
    static FishingRuntime() => StaticState.Register(typeof(FishingRuntime), ResetForTests);

    private const string DefaultGameName = "zov";
    private const string CurveFolder = "/res/fish_curve/";

    /// <summary>The curve cache: the curve first loaded under each file name, as parsed.</summary>
    public static readonly Dictionary<string, FishingDatas> DictFishingDatas = new(StringComparer.Ordinal);

    /// <summary>
    /// A curve of the caller's own for <paramref name="fileName"/> (taken exactly as passed): a clone of the cached
    /// curve, or the curve parsed from the game's text asset at "GAME/res/fish_curve/FILE"; null with the warning
    /// "FILE isn't exists" when there is no such asset or its text is empty. A malformed file is logged as an error,
    /// throws a JsonException and caches nothing.
    /// </summary>
    internal static FishingDatas? LoadFishingDatas(string? fileName)
    {
        // A script that passes nil gets the missing-file answer rather than an error out of the cache's look-up.
        if (fileName is null)
        {
            Debug.LogWarning(" isn't exists");
            return null;
        }
        if (DictFishingDatas.TryGetValue(fileName, out var cached))
            return cached.Clone();

        var gameName = EnvHelper.GameName;
        if (string.IsNullOrEmpty(gameName))
            gameName = DefaultGameName;
        var text = ResourceLoader.LoadObj<TextAsset>(gameName + CurveFolder + fileName)?.text;
        if (string.IsNullOrEmpty(text))
        {
            Debug.LogWarning(fileName + " isn't exists");
            return null;
        }

        FishingDatas curve;
        try
        {
            curve = FishingDatas.ParseFrom(text);
        }
        catch (System.Text.Json.JsonException e)
        {
            // Logged here with the file's name, which the parser does not know; the caller still gets the error.
            Debug.LogError("[FishingRuntime] " + fileName + " is not a valid fish curve: " + e.Message);
            throw;
        }
        DictFishingDatas[fileName] = curve.Clone();
        return curve;
    }

    /// <summary>Empties the curve cache (tests).</summary>
    internal static void ResetForTests() => DictFishingDatas.Clear();
}
