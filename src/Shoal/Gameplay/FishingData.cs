using System.Text.Json;
using Reef.Core;

namespace Shoal;

/// <summary>
/// One way point of a fish curve: where the fish passes, the turn and scale its view takes there, the speed factor
/// and duration of the segment that starts here, an animation to start and a stay. The vectors belong to this
/// object alone (a clone gets new ones), so the path runtime may change them in place.
/// </summary>
public sealed class FishingData
{
    /// <summary>Position in the local space of the fish root's parent, before offset, mirroring and aspect scaling.</summary>
    public CustomVector3 WayPoint = new(0f, 0f, 0f);

    /// <summary>Euler angles in degrees of the turn of the segment that ends here.</summary>
    public CustomVector3 Rotation = new(0f, 0f, 0f);

    /// <summary>Local scale of the fish's view when the fish reaches this way point; a negative component mirrors.</summary>
    public CustomVector3 Scale = new(1f, 1f, 1f);

    /// <summary>Time-scale factor of the segment that starts here; it also shortens the stay here.</summary>
    public float Velocity = 1f;

    /// <summary>Animation handed to Lua when the fish reaches this way point; empty for none.</summary>
    public string AnimationName = "";

    /// <summary>Path time in seconds, at time scale 1, of the segment from this way point to the next.</summary>
    public float Duration = 5f;

    /// <summary>Wait at this way point before its segment starts, in path seconds (game time is this over <see cref="Velocity"/>).</summary>
    public float StaySec;

    /// <summary>Reads one way-point object, with defaults and messages for missing keys; a value of the wrong kind throws.</summary>
    public static FishingData Parse(JsonElement json) => Parse(json, "way point");

    internal static FishingData Parse(JsonElement json, string where)
    {
        CurveJson.RequireObject(json, where);
        var data = new FishingData();
        if (CurveJson.TryGet(json, "WayPoint", where, out var value))
            data.WayPoint = CustomVector3.Parse(value, where + ".WayPoint");
        else
            Debug.LogWarning("can't find WayPoint");
        if (CurveJson.TryGet(json, "Rotation", where, out value))
            data.Rotation = CustomVector3.Parse(value, where + ".Rotation");
        else
            Debug.LogWarning("can't find Rotation");
        if (CurveJson.TryGet(json, "Scale", where, out value))
            data.Scale = CustomVector3.Parse(value, where + ".Scale");
        else
            Debug.LogWarning("can't find Scale");
        if (CurveJson.TryGet(json, "Velocity", where, out value))
            data.Velocity = CurveJson.Float(value, where + ".Velocity");
        else
            Debug.LogWarning("can't find Velocity");
        if (CurveJson.TryGet(json, "AnimationName", where, out value))
            data.AnimationName = CurveJson.String(value, where + ".AnimationName");
        else
            Debug.Log("can't find AnimationName");
        if (CurveJson.TryGet(json, "Duration", where, out value))
            data.Duration = CurveJson.Float(value, where + ".Duration");
        else
            Debug.Log("can't find Duration");
        if (CurveJson.TryGet(json, "StaySec", where, out value))
            data.StaySec = CurveJson.Float(value, where + ".StaySec");
        return data;
    }

    /// <summary>A copy with new vector objects.</summary>
    public FishingData Clone() => new()
    {
        WayPoint = WayPoint.Clone(),
        Rotation = Rotation.Clone(),
        Scale = Scale.Clone(),
        Velocity = Velocity,
        AnimationName = AnimationName,
        Duration = Duration,
        StaySec = StaySec,
    };
}
