using System.Collections;
using Reef.Core;

namespace Shoal;

/// <summary>
/// Watches the marker files through which the curve tools ask for previews: "AddNode" (acknowledged and deleted)
/// and "RunNode" (every preview plays, then it is deleted), both under "Assets/Tools/Fishing/FishingPlaybackTmp"
/// of <see cref="BaseFolder"/>, next to the temporary curve "FishingTempDatas.bytes". One window can so start the
/// previews of another. Destroying the manager removes its previews, the temporary curve and the AddNode marker.
/// </summary>
public sealed class FishingPlaybackMgr : Behaviour
{
    /// <summary>The folder of the markers, relative to <see cref="BaseFolder"/>.</summary>
    public const string MarkerFolder = "Assets/Tools/Fishing/FishingPlaybackTmp";

    private const string Meta = ".meta";

    /// <summary>The fish model the previews copy.</summary>
    public Transform? Fish;

    /// <summary>Preview options.</summary>
    public bool xReverse, yReverse, isLockRotation, tick;

    /// <summary>The direction fix of the previews.</summary>
    public string isAutoFixMovDir = "";

    /// <summary>The previews this manager made; emptied when it is created.</summary>
    public List<FishingPlayback> curPB = [];

    private Coroutine? watch;

    /// <summary>The folder the marker paths are relative to; the working directory unless set otherwise; read afresh on every look.</summary>
    public string BaseFolder { get; set; } = Directory.GetCurrentDirectory();

    /// <summary>The request to add a preview.</summary>
    public string AddNodePath => Path.Combine(BaseFolder, MarkerFolder, "AddNode");

    /// <summary>The request to play every preview.</summary>
    public string RunNodePath => Path.Combine(BaseFolder, MarkerFolder, "RunNode");

    /// <summary>The temporary curve.</summary>
    public string TempDatasPath => Path.Combine(BaseFolder, MarkerFolder, "FishingTempDatas.bytes");

    /// <summary>Plays every preview there is, active or not.</summary>
    public void RunNode()
    {
        foreach (var playback in FindObjectsOfType<FishingPlayback>(true))
            playback.Play();
    }

    /// <summary>Adding a preview from the marker is acknowledged only: the marker is deleted and nothing else happens.</summary>
    public void AddNode()
    {
    }

    /// <summary>Starts the marker watch.</summary>
    protected override void OnCreate()
    {
        curPB.Clear();
        if (Application.isPlaying)
            watch = StartCoroutine(Watch());
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (watch is not null)
            StopCoroutine(watch);
        watch = null;
        for (var i = transform.childCount - 1; i >= 0; i--)
            Destroy(transform.GetChild(i).gameObject);
        DeleteIfThere(TempDatasPath);
        DeleteIfThere(TempDatasPath + Meta);
        DeleteIfThere(AddNodePath);
        DeleteIfThere(AddNodePath + Meta);
    }

    // A marker that cannot be deleted ends the watch with the file system's error, which the routine runner logs.
    private IEnumerator Watch()
    {
        var halfSecond = new WaitForSeconds(0.5f);
        while (true)
        {
            if (File.Exists(AddNodePath))
            {
                yield return halfSecond;
                AddNode();
                File.Delete(AddNodePath);
            }
            DeleteIfThere(AddNodePath + Meta);
            if (File.Exists(RunNodePath))
            {
                yield return halfSecond;
                RunNode();
                File.Delete(RunNodePath);
            }
            DeleteIfThere(RunNodePath + Meta);
            yield return null;
        }
    }

    private static void DeleteIfThere(string path)
    {
        if (File.Exists(path))
            File.Delete(path);
    }
}
