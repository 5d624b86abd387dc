using Reef.Core;

namespace Reef.Tests.Core;

/// <summary>Writes every call-in it gets to a shared journal as "label.step"; actions can be injected into the steps.</summary>
public class Recorder : Behaviour
{
    public static List<string> Journal { get; } = [];

    private static string nextLabel = "";
    private static Action<Recorder>? nextOnCreate;

    public string label = nextLabel;

    [NonSerialized]
    public Action<Recorder>? onCreate;

    [NonSerialized]
    public Action<Recorder>? onUpdate;

    [NonSerialized]
    public Action<Recorder>? onStart;

    protected void Note(string step) => Journal.Add(label + "." + step);

    protected override void OnCreate()
    {
        Note("create");
        onCreate?.Invoke(this);
    }

    protected override void OnEnable() => Note("enable");

    protected override void OnStart()
    {
        Note("start");
        onStart?.Invoke(this);
    }

    protected override void OnFixedUpdate() => Note("fixed");

    protected override void OnUpdate()
    {
        Note("update");
        onUpdate?.Invoke(this);
    }

    protected override void OnLateUpdate() => Note("late");

    protected override void OnDisable() => Note("disable");

    protected override void OnDestroy() => Note("destroy");

    /// <summary>Adds a recorder whose label (and creation action) are in place before its creation step runs.</summary>
    public static Recorder On(GameObject go, string label, Action<Recorder>? onCreate = null)
    {
        nextLabel = label;
        nextOnCreate = onCreate;
        try
        {
            return go.AddComponent<Recorder>();
        }
        finally
        {
            nextLabel = "";
            nextOnCreate = null;
        }
    }

    public Recorder() => onCreate = nextOnCreate;
}
