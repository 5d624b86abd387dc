/*
 * Checks FishingPlaybackMgr, which is driven by marker files in a folder: it watches for them
 * about twice a second, acts, and deletes them. The tests point a manager at a temporary folder,
 * write empty markers and step the engine by frames of 1/32 second. Destroying the manager ends
 * the watch and cleans up some of the files.
 */
using Reef.Core;
using Shoal.Tests.Resources;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Gameplay;

[Collection(EngineCollection.Name)]
public sealed class FishingPlaybackMgrTests : IDisposable
{
    private readonly FishWorld world = new();
    private readonly TempFolder temp = new();
    private readonly string markers;

    public FishingPlaybackMgrTests()
    {
        // The manager gets the temporary root as its base folder and looks in MarkerFolder below
        // it. The folder must exist before a test writes a marker.
        markers = Path.Combine(temp.Path, FishingPlaybackMgr.MarkerFolder);
        Directory.CreateDirectory(markers);
    }

    /// <summary>
    /// The world goes first, so the engine is reset before the folder its managers point at is
    /// removed.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        temp.Dispose();
    }

    private FishingPlaybackMgr Manager()
    {
        var mgr = new GameObject("mgr").AddComponent<FishingPlaybackMgr>();
        mgr.BaseFolder = temp.Path;
        return mgr;
    }

    /// <summary>
    /// The file is empty: its name alone is the signal.
    /// </summary>
    private string Marker(string name)
    {
        var path = Path.Combine(markers, name);
        File.WriteAllText(path, "");
        return path;
    }

    [Fact]
    public void The_add_marker_is_deleted_about_half_a_second_later_and_its_companion_at_once()
    {
        Manager();
        var add = Marker("AddNode");
        var meta = Marker("AddNode.meta");

        FishWorld.Frames(1);
        Assert.True(File.Exists(add));
        // 13 frames are 13/32, about 0.41 seconds, so the marker must still be there. The 6 frames
        // that follow make 19/32, about 0.59 seconds, which is past the half second.
        FishWorld.Frames(12);
        Assert.True(File.Exists(add));
        FishWorld.Frames(6);

        Assert.False(File.Exists(add));
        Assert.False(File.Exists(meta));
    }

    [Fact]
    public void The_run_marker_plays_every_preview_active_or_not_and_is_then_deleted()
    {
        var mgr = Manager();
        var previews = new List<FishingPlayback>();
        for (var i = 0; i < 2; i++)
        {
            var model = new GameObject("model");
            // Without a FishView child the playback builds no timeline, and fishEvent would be
            // null below.
            new GameObject("FishView").transform.SetParent(model.transform, false);
            var playback = new GameObject("preview" + i).AddComponent<FishingPlayback>();
            playback.transform.SetParent(mgr.transform, false);
            var curve = FishingDatas.ParseFrom("{\"ID\":1,\"Desc\":\"\",\"Duration\":0,\"Datas\":[{\"WayPoint\":{\"x\":-3,\"y\":0,\"z\":0},\"Rotation\":{\"x\":0,\"y\":0,\"z\":0},\"Scale\":{\"x\":1,\"y\":1,\"z\":1},\"Velocity\":1,\"AnimationName\":\"\",\"Duration\":1},{\"WayPoint\":{\"x\":0,\"y\":3,\"z\":0},\"Rotation\":{\"x\":0,\"y\":0,\"z\":0},\"Scale\":{\"x\":1,\"y\":1,\"z\":1},\"Velocity\":1,\"AnimationName\":\"\",\"Duration\":1},{\"WayPoint\":{\"x\":3,\"y\":0,\"z\":0},\"Rotation\":{\"x\":0,\"y\":0,\"z\":0},\"Scale\":{\"x\":1,\"y\":1,\"z\":1},\"Velocity\":1,\"AnimationName\":\"\",\"Duration\":1}]}");
            playback.InitData(curve, model.transform, false, false, false, false, "", false);
            previews.Add(playback);
        }
        // One frame lets the previews build their timelines, which start out paused.
        FishWorld.Frames(1);
        previews[1].gameObject.SetActive(false);
        Assert.All(previews, p => Assert.False(p.fishEvent!.IsPlaying));
        var run = Marker("RunNode");

        // 20 frames are 0.625 seconds: long enough for the watch to see the marker, yet shorter
        // than the 2 second path, so the timelines are still playing when checked.
        FishWorld.Frames(20);

        Assert.All(previews, p => Assert.True(p.fishEvent!.IsPlaying));
        Assert.False(File.Exists(run));
    }

    [Fact]
    public void Destroying_the_manager_removes_its_previews_the_temporary_curve_and_the_add_marker_but_not_the_run_marker()
    {
        var mgr = Manager();
        var child = new GameObject("child");
        child.transform.SetParent(mgr.transform, false);
        FishWorld.Frames(1);
        string[] gone = ["FishingTempDatas.bytes", "FishingTempDatas.bytes.meta", "AddNode", "AddNode.meta"];
        // The markers are written after the last step before the destruction, so the running watch
        // has no frame in which to delete them itself.
        foreach (var name in gone)
            Marker(name);
        var run = Marker("RunNode");

        Object.Destroy(mgr.gameObject);
        FishWorld.Frames(1);

        Assert.All(gone, name => Assert.False(File.Exists(Path.Combine(markers, name)), name));
        Assert.True(File.Exists(run));
        Assert.False(Object.IsAlive(child));
        // The watch went with the manager: a new run marker stays.
        FishWorld.Frames(40);
        Assert.True(File.Exists(run));
    }

    [Fact]
    public void Without_markers_the_watch_touches_nothing()
    {
        Manager();
        var other = Marker("FishingTempDatas.bytes");

        // 40 frames are 1.25 seconds, enough for the watch to look more than once.
        FishWorld.Frames(40);

        Assert.True(File.Exists(other));
        Assert.Equal(["FishingTempDatas.bytes"], Directory.GetFiles(markers).Select(Path.GetFileName));
    }
}
