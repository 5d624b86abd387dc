using System.Globalization;
using System.Text;
using Reef.Core;
using Reef.Device;
using Reef.Gui;
using Reef.Mathematics;

namespace Shoal;

/// <summary>
/// The statistics overlay: device and graphics facts, frame rate, rendering counters, memory, screen size, ping,
/// network and battery, drawn as one green text box. It holds its counters and monitor subscriptions exactly
/// while enabled; the text is rebuilt at most once per <see cref="updateInterval"/> of game time.
/// </summary>
public class Fps : Behaviour
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The host that an empty <see cref="Utility.PingWatchIP"/> gets when the overlay is enabled.</summary>
    public static string DefaultPingHost { get; set; } = "127.0.0.1";

    public float updateInterval = 0.25f;
    public float passed;

    private FrameStatRecorder? mainThreadTimeRecorder;
    private FrameStatRecorder? systemMemoryRecorder;
    private FrameStatRecorder? gcMemoryRecorder;
    private FrameStatRecorder? drawCallsRecorder;
    private FrameStatRecorder? vertRecorder;
    private FrameStatRecorder? trisRecorder;
    private FrameStatRecorder? batchesRecorder;
    private FrameStatRecorder? savedbatchesRecorder;
    private FrameStatRecorder? skinnedmeshRecorder;
    private FrameStatRecorder? setPassCallRecorder;
    private FrameStatRecorder? shadowCastersRecorder;

    public string deviceModel = "";
    public string deviceName = "";
    public string graphicsMemorySize = "";
    public string graphicsName = "";
    public string maxTextureSize = "";
    public string systemMemorySize = "";
    public string networkStatus = "";
    public string pingStatus = "";
    public string batteryStatus = "";
    public string batteryVal = "";
    public ulong networkId;
    public ulong pingId;
    public ulong batteryId;
    public string showInfo = "";
    public Rect? safeArea;
    public Vector2 vecSA;

    /// <summary>A byte count as text: B below 1024, then KB, MB and GB with two decimals.</summary>
    public static string GetFriendly(long amount)
    {
        if (amount < 1024) return string.Format(Inv, "{0} B", amount);
        if (amount < 1048576) return string.Format(Inv, "{0:f2} KB", amount / 1024f);
        if (amount <= 1073741823) return string.Format(Inv, "{0:f2} MB", amount / 1048576f);
        return string.Format(Inv, "{0:f2} GB", amount / 1073741824f);
    }

    /// <summary>The mean over <paramref name="capacity"/> slots of <paramref name="samples"/>; slots without a sample count as 0.</summary>
    public static double FrameAverage(ReadOnlySpan<long> samples, int capacity)
    {
        if (capacity <= 0) return 0;
        Span<long> buffer = capacity <= 64 ? stackalloc long[capacity] : new long[capacity];
        buffer.Clear();
        samples[..Math.Min(samples.Length, capacity)].CopyTo(buffer);
        double sum = 0;
        foreach (var v in buffer) sum += v;
        return sum / capacity;
    }

    /// <summary>The status texts for a reachability notice.</summary>
    public static string NetworkText(NetworkReachability value) => (int)value switch
    {
        1 => "移动网络",
        2 => "WIFI",
        _ => "无网",
    };

    /// <summary>The round-trip text for a ping notice in milliseconds.</summary>
    public static string PingText(int ms) => string.Format(Inv, "{0} ms!", ms);

    /// <summary>The status and level texts for a battery notice.</summary>
    public static (string Status, string Value) BatteryTexts(BatteryStatus status, float level)
    {
        var statusText = status.ToString();
        if (level < 0f || level > 0.99f)
            return (status == BatteryStatus.Charging ? "未在充电" : statusText, "满电");
        return (statusText, string.Format(Inv, "{0}%", (int)(level * 100f)));
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        deviceModel = DeviceFacts.deviceModel;
        deviceName = DeviceFacts.deviceName;
        graphicsMemorySize = string.Format(Inv, "{0}MB", DeviceFacts.graphicsMemorySize);
        maxTextureSize = string.Format(Inv, "{0}", DeviceFacts.maxTextureSize);
        systemMemorySize = string.Format(Inv, "{0}MB", DeviceFacts.systemMemorySize);
        graphicsName = DeviceFacts.graphicsDeviceName;
        passed = 0f;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        mainThreadTimeRecorder = FrameStatRecorder.StartNew(FrameStatCategory.Internal, "Main Thread", 4);
        systemMemoryRecorder = FrameStatRecorder.StartNew(FrameStatCategory.Memory, "Total Used Memory");
        gcMemoryRecorder = FrameStatRecorder.StartNew(FrameStatCategory.Memory, "Total Reserved Memory");
        drawCallsRecorder = FrameStatRecorder.StartNew(FrameStatCategory.Render, "Draw Calls Count");
        vertRecorder = FrameStatRecorder.StartNew(FrameStatCategory.Render, "Vertices Count");
        trisRecorder = FrameStatRecorder.StartNew(FrameStatCategory.Render, "Triangles Count");
        batchesRecorder = FrameStatRecorder.StartNew(FrameStatCategory.Render, "Batches Count");
        savedbatchesRecorder = FrameStatRecorder.StartNew(FrameStatCategory.Render, "Saved By Batching Count");
        skinnedmeshRecorder = FrameStatRecorder.StartNew(FrameStatCategory.Render, "Visible Skinned Meshes Count");
        setPassCallRecorder = FrameStatRecorder.StartNew(FrameStatCategory.Render, "SetPass Calls Count");
        shadowCastersRecorder = FrameStatRecorder.StartNew(FrameStatCategory.Render, "Shadow Casters Count");

        if (string.IsNullOrEmpty(Utility.PingWatchIP)) Utility.PingWatchIP = DefaultPingHost;

        networkId = Utility.AddTrackNetwork(v => networkStatus = NetworkText(v));
        pingId = Utility.AddPing(t => pingStatus = PingText(t), () => pingStatus = "timeout");
        batteryId = Utility.AddBatteryMon((status, level) => (batteryStatus, batteryVal) = BatteryTexts(status, level));
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Utility.RemoveTrackNetwork(networkId);
        Utility.RemovePing(pingId);
        Utility.RemoveBatteryMon(batteryId);
        foreach (var r in Recorders()) r?.Dispose();
        mainThreadTimeRecorder = systemMemoryRecorder = gcMemoryRecorder = drawCallsRecorder = vertRecorder = null;
        trisRecorder = batchesRecorder = savedbatchesRecorder = skinnedmeshRecorder = setPassCallRecorder = null;
        shadowCastersRecorder = null;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        passed += Time.deltaTime;
        if (passed > updateInterval)
        {
            passed = 0f;
            showInfo = BuildText();
        }
    }

    /// <inheritdoc />
    protected override void OnGui()
    {
        if (safeArea is null)
        {
            safeArea = GuiScreen.safeArea;
            vecSA = new Vector2(safeArea.Value.x, safeArea.Value.y);
        }
        var style = ImmediateGui.skin.box;
        style.alignment = GuiAlignment.MiddleLeft;
        style.fontSize = 24;
        style.contentOffset = vecSA;
        var saved = ImmediateGui.contentColor;
        ImmediateGui.contentColor = Color.green;
        ImmediateGui.LayoutBox(showInfo, style);
        ImmediateGui.contentColor = saved;
    }

    /// <summary>The overlay text from the counters and status texts as they are now.</summary>
    internal string BuildText()
    {
        var n = Environment.NewLine;
        var mainThread = Average(mainThreadTimeRecorder);
        var fps = mainThread > 0 ? 1_000_000_000.0 / mainThread : 0.0;
        var ms = mainThread / 1_000_000.0;
        var sb = new StringBuilder(512);
        sb.Append(n);
        sb.Append(' ').Append(deviceModel).Append('-').Append(deviceName).Append(" SysMemory: ").Append(systemMemorySize).Append(' ').Append(n);
        sb.Append(' ').Append(graphicsName).Append('（').Append(graphicsMemorySize).Append('）').Append(n);
        sb.Append(' ').Append(n);
        sb.AppendFormat(Inv, " {0:f2}FPS（{1:f2}ms）{2}", fps, ms, n);
        sb.AppendFormat(Inv, " Draw Call: {0} {1}", Last(drawCallsRecorder), n);
        sb.AppendFormat(Inv, " Batches: {0} ", Last(batchesRecorder)).AppendFormat(Inv, " Saved by batching: {0} {1}", Last(savedbatchesRecorder), n);
        sb.AppendFormat(Inv, " Tris: {0}  Verts: {1} {2}", Last(trisRecorder), Last(vertRecorder), n);
        sb.AppendFormat(Inv, " Screen: {0}*{1} ", GuiScreen.width, GuiScreen.height).Append(" MaxTextureSize: ").Append(maxTextureSize).Append(' ').Append(n);
        sb.AppendFormat(Inv, " SetPass calls: {0} ", Last(setPassCallRecorder)).AppendFormat(Inv, " Shadow casters: {0} {1}", Last(shadowCastersRecorder), n);
        sb.AppendFormat(Inv, " Visible skinned meshes: {0} {1}", Last(skinnedmeshRecorder), n);
        sb.Append(' ').Append(n);
        sb.Append(" Used Mem: ").Append(GetFriendly(Last(systemMemoryRecorder))).Append("  Reserved Mem: ").Append(GetFriendly(Last(gcMemoryRecorder))).Append(' ').Append(n);
        sb.Append(' ').Append(n);
        sb.Append(" Addr: ").Append(Utility.PingWatchIP).Append(" Ping: ").Append(pingStatus).Append("  ").Append(n);
        sb.Append(" 网络状态:").Append(networkStatus).Append(" 电池状态: ").Append(batteryStatus).Append(" 电量:").Append(batteryVal).Append("  ").Append(n);
        sb.Append(' ');
        return sb.ToString();
    }

    /// <summary>The running counters (empty while disabled).</summary>
    internal IEnumerable<FrameStatRecorder> RunningRecorders()
    {
        foreach (var r in Recorders())
            if (r is not null) yield return r;
    }

    private FrameStatRecorder?[] Recorders() =>
    [
        mainThreadTimeRecorder, systemMemoryRecorder, gcMemoryRecorder, drawCallsRecorder, vertRecorder, trisRecorder,
        batchesRecorder, savedbatchesRecorder, skinnedmeshRecorder, setPassCallRecorder, shadowCastersRecorder,
    ];

    private static double Average(FrameStatRecorder? r)
    {
        if (r is null) return 0;
        Span<long> held = stackalloc long[Math.Min(64, r.Capacity)];
        var count = r.CopyTo(held);
        return FrameAverage(held[..count], r.Capacity);
    }

    private static long Last(FrameStatRecorder? r) => r?.LastValue ?? 0;
}
