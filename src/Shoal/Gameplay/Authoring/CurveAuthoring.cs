using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal;

/// <summary>
/// The curve authoring scene: an orthographic scene-view camera over a <see cref="FishingPanel"/>, the
/// <see cref="CurveEditor"/> on it, the inspector with its log pane, and the preview root. The player's author mode
/// builds it in place of the game; tests build it the same way.
/// </summary>
public sealed class CurveAuthoring : IDisposable
{
    /// <summary>The lines of the preview's log shown in the pane.</summary>
    public static readonly string[] PreviewLogPrefixes = ["OnWaypointChange:", "TICK:", "结束:", "播放状态:", "正在播放状态:", "[Curves]"];

    private CurveAuthoring(CurveEditor editor, CurvePreview preview, LogPane log)
    {
        Editor = editor;
        Preview = preview;
        Log = log;
    }

    /// <summary>The editor.</summary>
    public CurveEditor Editor { get; }

    /// <summary>The preview.</summary>
    public CurvePreview Preview { get; }

    /// <summary>The log pane.</summary>
    public LogPane Log { get; }

    /// <summary>
    /// Builds the scene for the curve files under <paramref name="contentFolder"/> with the preview markers under
    /// <paramref name="baseFolder"/>, and opens <paramref name="fileName"/>, or starts a new curve under that name when
    /// the file does not exist yet.
    /// </summary>
    public static CurveAuthoring Start(string contentFolder, string fileName, string baseFolder)
    {
        var files = new CurveFiles(contentFolder);
        var camera = new GameObject("SceneCamera").AddComponent<Camera>();
        camera.cameraType = CameraType.SceneView;
        camera.orthographic = true;
        camera.orthographicSize = 8f;
        camera.backgroundColor = new Color(0.07f, 0.1f, 0.16f, 1f);
        camera.transform.position = new Vector3(-3f, 0f, -10f);

        var panel = new GameObject("FishingPanel").AddComponent<FishingPanel>();
        var editorObject = new GameObject("CurveEditor");
        var editor = editorObject.AddComponent<CurveEditor>();
        editor.Init(panel, camera, files);
        var preview = new CurvePreview(baseFolder);
        var log = new LogPane(10, PreviewLogPrefixes);
        var inspector = editorObject.AddComponent<CurveInspector>();
        inspector.Editor = editor;
        inspector.Preview = preview;
        inspector.Log = log;
        editorObject.AddComponent<PreviewPoller>().Preview = preview;

        var path = files.Resolve(fileName);
        if (path is not null && File.Exists(path))
        {
            editor.Open(fileName);
        }
        else
        {
            editor.New(fileName);
            Debug.Log("[Curves] new curve " + fileName);
        }
        return new CurveAuthoring(editor, preview, log);
    }

    /// <inheritdoc />
    public void Dispose() => Log.Dispose();

    private sealed class PreviewPoller : Behaviour
    {
        public CurvePreview? Preview;

        protected override void OnUpdate() => Preview?.Poll();
    }
}
