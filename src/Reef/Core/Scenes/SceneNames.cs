namespace Reef.Core;

// Scene names are paths without folders and without an extension.
internal static class SceneNames
{
    public static string NameOf(string path)
    {
        var slash = path.LastIndexOfAny(['/', '\\']);
        var name = slash >= 0 ? path[(slash + 1)..] : path;
        var dot = name.LastIndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }
}
