using Reef.Assets;
using Reef.Graphics;

namespace Shoal.Build.Content;

/// <summary>
/// Reads a scene or prefab document and builds its objects as the player would, with the player's components
/// known by name. Text that does not read, and a document that builds only in part (an unknown component, a
/// field that does not read, a null object), fail the build with what the player would have warned about.
/// Asset names are not looked up here; the bundle compiler checks them against the planned bundles.
/// </summary>
public static class DocumentBuildCheck
{
    private static readonly Lazy<bool> Registered = new(static () =>
    {
        GraphicsModule.RegisterComponents();
        HostModule.Install();
        return true;
    });

    /// <summary>Checks scene text; throws <see cref="ContentBuildException"/> naming <paramref name="where"/> when it does not build cleanly.</summary>
    public static void Scene(string json, string where)
    {
        var document = Read(() => SceneDocument.Parse(json), where);
        _ = Registered.Value;
        Fail(DocumentReader.Check(document), where);
    }

    /// <summary>Checks prefab text; throws <see cref="ContentBuildException"/> naming <paramref name="where"/> when it does not build cleanly.</summary>
    public static void Prefab(string json, string where)
    {
        var document = Read(() => PrefabDocument.Parse(json), where);
        _ = Registered.Value;
        Fail(DocumentReader.Check(document), where);
    }

    private static T Read<T>(Func<T> parse, string where)
    {
        try
        {
            return parse();
        }
        catch (FormatException e)
        {
            throw new ContentBuildException(where + ": " + e.Message, e);
        }
    }

    private static void Fail(IReadOnlyList<string> problems, string where)
    {
        if (problems.Count == 0)
            return;
        throw new ContentBuildException(where + ": the player would not build it whole: " + string.Join(" ", problems));
    }
}
