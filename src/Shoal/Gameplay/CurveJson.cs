using System.Globalization;
using System.Text.Json;

namespace Shoal;

// The typed reads of curve files. A value of the wrong kind, a number that its field cannot hold, or text that is
// not valid Unicode (an escaped lone surrogate) fails the whole parse with a JsonException naming where it sits, so
// a broken file never turns into a curve that is half defaults and half data, and no other exception leaves it.
internal static class CurveJson
{
    /// <summary>Looks up <paramref name="key"/>; a property name that cannot be read as text fails like a bad value.</summary>
    public static bool TryGet(JsonElement json, string key, string where, out JsonElement value)
    {
        try
        {
            return json.TryGetProperty(key, out value);
        }
        catch (InvalidOperationException e)
        {
            // The reader has to unescape every name it compares; a lone surrogate cannot be unescaped.
            throw new JsonException(where + " holds a property name that is not valid text", e);
        }
    }

    public static void RequireObject(JsonElement json, string where)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new JsonException(where + " must be a JSON object, not " + Kind(json));
    }

    /// <summary>
    /// Fails when any property name or string in <paramref name="json"/> cannot be read as text, also one under a key
    /// that nothing reads: a file with such damage is broken as a whole, whichever key it hit.
    /// </summary>
    public static void RequireValidText(JsonElement json, string where)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in json.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException e)
                    {
                        throw new JsonException(where + " holds a property name that is not valid text", e);
                    }
                    RequireValidText(property.Value, where == "the fish curve file" ? name : where + "." + name);
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var element in json.EnumerateArray())
                    RequireValidText(element, where + "[" + i++ + "]");
                break;
            case JsonValueKind.String:
                String(json, where);
                break;
        }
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
        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw new JsonException(where + " is not valid text (a lone surrogate escape)", e);
        }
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
