using Reef.Animation;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Object = Reef.Core.Object;

namespace Shoal;

/// <summary>
/// Previews curves with <see cref="FishingPlayback"/> under one preview root that carries a
/// <see cref="FishingPlaybackMgr"/>. In process, <see cref="Play"/> swims a fish along a curve at once. Across
/// processes, <see cref="RunAll"/> writes the curve to the temporary curve file and raises the AddNode and RunNode
/// markers under the base folder: every tool window watching that folder takes the temporary curve into a preview
/// when it sees AddNode, and its manager plays every preview on RunNode.
/// </summary>
public sealed class CurvePreview
{
    private readonly List<FishingPlayback> previews = [];
    private bool addNodeSeen;
    private bool ownRequest;

    /// <summary>A preview root named "Preview" whose markers lie under <paramref name="baseFolder"/>.</summary>
    public CurvePreview(string baseFolder)
    {
        Root = new GameObject("Preview");
        Manager = Root.AddComponent<FishingPlaybackMgr>();
        Manager.BaseFolder = Path.GetFullPath(baseFolder);
    }

    /// <summary>The preview root.</summary>
    public GameObject Root { get; }

    /// <summary>The marker watch.</summary>
    public FishingPlaybackMgr Manager { get; }

    /// <summary>The previews made, oldest first.</summary>
    public IReadOnlyList<FishingPlayback> Previews => previews;

    /// <summary>Stops and removes every preview.</summary>
    public void Clear()
    {
        foreach (var preview in previews)
        {
            if (Object.IsAlive(preview))
                Object.Destroy(preview.gameObject);
        }
        previews.Clear();
    }

    /// <summary>Replaces the previews by one of <paramref name="curve"/> (a copy) and plays it.</summary>
    public FishingPlayback Play(FishingDatas curve)
    {
        Clear();
        var preview = Add(curve);
        preview.Play();
        return preview;
    }

    /// <summary>Writes <paramref name="curve"/> as the temporary curve and asks every window to preview and play it.</summary>
    public bool RunAll(FishingDatas curve)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Manager.TempDatasPath)!);
            var temp = Manager.TempDatasPath + ".tmp";
            File.WriteAllText(temp, CurveWriter.Write(curve));
            File.Move(temp, Manager.TempDatasPath, overwrite: true);
            File.WriteAllText(Manager.AddNodePath, "");
            File.WriteAllText(Manager.RunNodePath, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError("[Curves] cannot write the preview markers: " + e.Message);
            return false;
        }
        // This window previews its own curve now; the AddNode it raised is for the others.
        ownRequest = true;
        Clear();
        Add(curve);
        return true;
    }

    /// <summary>
    /// Called every frame: when an AddNode marker appears that this window did not raise, the temporary curve is taken
    /// into a preview, which the manager's RunNode then plays.
    /// </summary>
    public void Poll()
    {
        var seen = File.Exists(Manager.AddNodePath);
        if (seen && !addNodeSeen && !ownRequest)
        {
            try
            {
                var curve = FishingDatas.ParseFrom(File.ReadAllText(Manager.TempDatasPath));
                Clear();
                Add(curve);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                Debug.LogError("[Curves] cannot read the temporary curve: " + e.Message);
            }
        }
        if (!seen)
            ownRequest = false;
        addNodeSeen = seen;
    }

    /// <summary>
    /// A stand-in fish: a root with a "FishView" child holding a flat box that points along +x, and an animator,
    /// which is what the preview copies and moves.
    /// </summary>
    public static GameObject FishModel()
    {
        var root = new GameObject("PreviewFish");
        var view = new GameObject("FishView");
        view.transform.SetParent(root.transform, false);
        var body = GameObject.CreatePrimitive(PrimitiveType.Cube);
        body.name = "Body";
        body.transform.SetParent(view.transform, false);
        body.transform.localScale = new Vector3(0.9f, 0.35f, 0.35f);
        body.GetComponent<Renderer>()!.sharedMaterial = new Material(BuiltinShaders.DefaultLitMaterial) { color = new Color(1f, 0.5f, 0.1f, 1f) };
        view.AddComponent<Animator>();
        return root;
    }

    private FishingPlayback Add(FishingDatas curve)
    {
        var go = new GameObject("Playback" + previews.Count);
        go.transform.SetParent(Root.transform, false);
        var preview = go.AddComponent<FishingPlayback>();
        var model = FishModel();
        var m = Manager;
        preview.InitData(curve.Clone(), model.transform, m.xReverse, m.yReverse, m.isLockRotation, m.tick, m.isAutoFixMovDir, curve.Is3D);
        Object.DestroyImmediate(model);
        previews.Add(preview);
        return preview;
    }
}
