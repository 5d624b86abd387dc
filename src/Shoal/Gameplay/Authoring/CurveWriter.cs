using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Shoal;

/// <summary>
/// Writes a fish curve as curve-file JSON with exactly the keys that <see cref="FishingDatas.ParseFrom"/> reads, so a
/// written curve reads back equal. Floats are written in their shortest round-trip form; text is kept readable
/// (only what JSON itself needs is escaped), since authors read and diff these files.
/// </summary>
public static class CurveWriter
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The curve file text of <paramref name="curve"/>; its "Duration" is the curve's derived total.</summary>
    public static string Write(FishingDatas curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, Options))
        {
            json.WriteStartObject();
            json.WriteNumber("ID", curve.ID);
            json.WriteString("Desc", curve.Desc ?? "");
            json.WriteNumber("Duration", Finite(TotalDuration(curve), "Duration"));
            json.WriteBoolean("Is3D", curve.Is3D);
            json.WriteStartArray("Datas");
            foreach (var data in curve.Datas)
                WriteWayPoint(json, data);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    // The value the reader derives, so the file agrees with itself whatever the object held.
    private static float TotalDuration(FishingDatas curve)
    {
        var total = 0f;
        for (var i = 0; i < curve.Datas.Count - 1; i++)
            total += curve.Datas[i].Duration + curve.Datas[i].StaySec;
        return total;
    }

    private static void WriteWayPoint(Utf8JsonWriter json, FishingData data)
    {
        json.WriteStartObject();
        WriteVector(json, "WayPoint", data.WayPoint);
        WriteVector(json, "Rotation", data.Rotation);
        WriteVector(json, "Scale", data.Scale);
        json.WriteNumber("Velocity", Finite(data.Velocity, "Velocity"));
        json.WriteString("AnimationName", data.AnimationName ?? "");
        json.WriteNumber("Duration", Finite(data.Duration, "Duration"));
        json.WriteNumber("StaySec", Finite(data.StaySec, "StaySec"));
        json.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter json, string key, CustomVector3 vector)
    {
        json.WriteStartObject(key);
        json.WriteNumber("x", Finite(vector.x, key + ".x"));
        json.WriteNumber("y", Finite(vector.y, key + ".y"));
        json.WriteNumber("z", Finite(vector.z, key + ".z"));
        json.WriteEndObject();
    }

    // JSON has no infinities or NaN, and the reader refuses them: a curve holding one is not written at all.
    private static float Finite(float value, string where) =>
        float.IsFinite(value) ? value : throw new ArgumentException("the curve's " + where + " is not a finite number: " + value);
}
