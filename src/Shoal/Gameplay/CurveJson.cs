using System.Globalization;
using System.Text.Json;

namespace Shoal;

// The typed reads of curve files. A value of the wrong kind, or a number that its field cannot hold, fails the
// whole parse with a JsonException naming where it sits, so a broken file never turns into a curve that is half
// defaults and half data.
internal static class CurveJson
{
    public static void RequireObject(JsonElement json, string where)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new JsonException(where + " must be a JSON object, not " + Kind(json));
    }

    public static float Float(JsonElement value, string where)
    {
        RequireKind(value, JsonValueKind.Number, "a number", where);
        // A number past the float range would become an infinity and poison every duration and position after it.
        if (!value.TryGetSingle(out var f) || !float.IsFinite(f))
            throw new JsonException(where + " is out of the float range: " + value.GetRawText());
        return f;
    }

    public static uint UInt32(JsonElement value, string where)
    {
        RequireKind(value, JsonValueKind.Number, "a number", where);
        if (!value.TryGetUInt32(out var n))
            throw new JsonException(where + " must be an unsigned 32-bit integer, not " + value.GetRawText());
        return n;
    }

    public static string String(JsonElement value, string where)
    {
        RequireKind(value, JsonValueKind.String, "a string", where);
        return value.GetString()!;
    }

    public static bool Boolean(JsonElement value, string where)
    {
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return value.GetBoolean();
        throw new JsonException(where + " must be a boolean, not " + Kind(value));
    }

    private static void RequireKind(JsonElement value, JsonValueKind kind, string what, string where)
    {
        if (value.ValueKind != kind)
            throw new JsonException(where + " must be " + what + ", not " + Kind(value));
    }

    private static string Kind(JsonElement value) => value.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture);
}
