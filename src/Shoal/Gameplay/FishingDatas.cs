using System.Text.Json;
using Reef.Core;

namespace Shoal;

/// <summary>
/// One fish curve file: its way points in path order, whether the fish turns in 3D, and the derived durations.
/// Each caller of the curve loading owns the object it gets; the cached original is never handed out.
/// </summary>
public sealed class FishingDatas
{
    /// <summary>The curve id, carried only.</summary>
    public uint ID;

    /// <summary>A free description, carried only.</summary>
    public string Desc = "";

    /// <summary>After parsing: the path time plus every stay but the last way point's, at time scale 1.</summary>
    public float Duration = 50f;

    /// <summary>After parsing: the path time; each <see cref="UpdateDuration"/> adds it again.</summary>
    public float RealDuration;

    /// <summary>Whether the path turns the fish in 3D instead of in the plane.</summary>
    public bool Is3D;

    /// <summary>The way points in path order.</summary>
    public List<FishingData> Datas = [];

    /// <summary>Parses one curve file; text that is not a JSON object, or a value of the wrong kind, throws a <see cref="JsonException"/>.</summary>
    public static FishingDatas ParseFrom(string json)
    {
        if (json is null)
            throw new JsonException("a fish curve file must be a JSON object, not nothing");
        var curve = new FishingDatas();
        using (var document = JsonDocument.Parse(json))
        {
            var root = document.RootElement;
            CurveJson.RequireObject(root, "the fish curve file");
            CurveJson.RequireValidText(root, "the fish curve file");
            if (CurveJson.TryGet(root, "ID", "the fish curve file", out var value))
                curve.ID = CurveJson.UInt32(value, "ID");
            else
                Debug.LogWarning("can't find ID");
            if (CurveJson.TryGet(root, "Desc", "the fish curve file", out value))
                curve.Desc = CurveJson.String(value, "Desc");
            else
                Debug.LogWarning("can't find Desc");
            if (CurveJson.TryGet(root, "Duration", "the fish curve file", out value))
                curve.Duration = CurveJson.Float(value, "Duration");
            else
                Debug.LogWarning("can't find Duration");
            if (CurveJson.TryGet(root, "Is3D", "the fish curve file", out value))
                curve.Is3D = CurveJson.Boolean(value, "Is3D");
            if (!CurveJson.TryGet(root, "Datas", "the fish curve file", out value))
            {
                Debug.LogWarning("can't find Datas");
            }
            else if (value.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var element in value.EnumerateArray())
                    curve.Datas.Add(FishingData.Parse(element, "Datas[" + i++ + "]"));
            }
        }
        curve.UpdateDuration();
        return curve;
    }

    /// <summary>
    /// Sets <see cref="Duration"/> to the sum of every way point's duration and stay but the last's, and adds the
    /// durations to <see cref="RealDuration"/>, which is never reset.
    /// </summary>
    public void UpdateDuration()
    {
        Duration = 0f;
        for (var i = 0; i < Datas.Count - 1; i++)
        {
            var data = Datas[i];
            Duration += data.Duration;
            Duration += data.StaySec;
            RealDuration += data.Duration;
        }
    }

    /// <summary>A deep copy; <see cref="RealDuration"/> is not copied, so the copy has 0.</summary>
    public FishingDatas Clone()
    {
        var copy = new FishingDatas { ID = ID, Desc = Desc, Duration = Duration, Is3D = Is3D };
        foreach (var data in Datas)
            copy.Datas.Add(data.Clone());
        return copy;
    }
}
