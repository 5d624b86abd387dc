/*
 * Turns JSON text into clips and animator controllers by walking a parsed node tree, with the
 * static readers sharing no changing state. Both parsers go through Root for the top object, then
 * through Array, Text and Number for its fields, and build the result with the same SetCurve,
 * AddEvent and AddState calls that run-time code uses. Each passes down a "where" string, such as
 * "clip curve 2", so an exception can name the place. Reading stops at the first fault, and no
 * partly built object is returned.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Reef.Assets;
using Reef.Core;

namespace Reef.Animation;

/// <summary>
/// Clips and animator controllers as JSON, the form bundles store them in. A clip:
/// {"name", "length", "frameRate", "wrapMode": "Once"|"Loop"|"ClampForever", "curves": [{"path", "type",
/// "property", "keys": [[time, value] or [time, value, inTangent, outTangent], ...]}], "events": [{"time",
/// "function", "string", "float", "int"}]}. A controller: {"name", "defaultState", "iKPass", "states": [{"name",
/// "clip": {"asset": NAME}, "speed", "tag"}]}. Component types are named as documents name them ("Transform",
/// "GameObject", or a registered component). Faults are <see cref="FormatException"/>s naming the place.
/// </summary>
public static class AnimationDocuments
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads a clip; with <paramref name="resolveTypes"/> off, component type names are only checked for presence (the build tool's check).</summary>
    public static AnimationClip ParseClip(string json, bool resolveTypes = true)
    {
        var root = Root(json, "clip");
        // An absent length becomes 0, which leaves the clip as long as its last key; a negative
        // one is raised to 0 by the constructor.
        var clip = new AnimationClip(Text(root, "name", "clip") ?? "", Number(root, "length", "clip") ?? 0f)
        {
            frameRate = Number(root, "frameRate", "clip") ?? 60f,
        };
        // Case is ignored, so "loop" works. TryParse also accepts numbers in text, so "99" would
        // parse; IsDefined turns away values the enum does not have.
        if (Text(root, "wrapMode", "clip") is { } wrap)
            clip.wrapMode = Enum.TryParse<WrapMode>(wrap, true, out var w) && Enum.IsDefined(w)
                ? w
                : throw new FormatException("clip: wrapMode is Once, Loop or ClampForever, not \"" + wrap + "\"");
        var curves = Array(root, "curves", "clip");
        for (var i = 0; i < curves.Count; i++)
        {
            var where = "clip curve " + i;
            var c = curves[i] as JsonObject ?? throw new FormatException(where + " is not an object");
            var typeName = Text(c, "type", where) ?? throw new FormatException(where + " has no \"type\"");
            var property = Text(c, "property", where) ?? throw new FormatException(where + " has no \"property\"");
            // With resolveTypes off, every curve is bound to Transform whatever type it names, so
            // the component registry need not be filled. The resulting clip serves for checking,
            // not for playing.
            var type = resolveTypes ? TypeOf(typeName, where) : typeof(Transform);
            // SetCurve keys on path, type and property, so a later curve with the same three
            // replaces the earlier one. Missing keys give a curve that evaluates to 0 at any time.
            clip.SetCurve(Text(c, "path", where) ?? "", type, property, new AnimationCurve(Keys(Array(c, "keys", where), where)));
        }
        var events = Array(root, "events", "clip");
        for (var i = 0; i < events.Count; i++)
        {
            var where = "clip event " + i;
            var e = events[i] as JsonObject ?? throw new FormatException(where + " is not an object");
            // AddEvent inserts by time, so the document may list events in any order; those at
            // equal times keep document order. The cast for "int" drops a fraction: 2.9 becomes 2.
            clip.AddEvent(new AnimationEvent
            {
                time = Number(e, "time", where) ?? 0f,
                functionName = Text(e, "function", where) ?? throw new FormatException(where + " has no \"function\""),
                stringParameter = Text(e, "string", where) ?? "",
                floatParameter = Number(e, "float", where) ?? 0f,
                intParameter = (int)(Number(e, "int", where) ?? 0f),
            });
        }
        return clip;
    }

    /// <summary>Reads a controller, finding each state's clip through <paramref name="resolver"/>; a clip it cannot find leaves the state without one and is reported.</summary>
    public static AnimatorController ParseController(string json, IAssetResolver? resolver)
    {
        var root = Root(json, "controller");
        var controller = new AnimatorController { name = Text(root, "name", "controller") ?? "" };
        if (root["iKPass"] is JsonValue ik) controller.iKPass = ik.TryGetValue(out bool b) ? b : throw new FormatException("controller: iKPass is true or false");
        var states = Array(root, "states", "controller");
        for (var i = 0; i < states.Count; i++)
        {
            var where = "controller state " + i;
            var s = states[i] as JsonObject ?? throw new FormatException(where + " is not an object");
            var name = Text(s, "name", where) ?? throw new FormatException(where + " has no \"name\"");
            AnimationClip? clip = null;
            if (s["clip"] is JsonObject reference)
            {
                var asset = Text(reference, "asset", where) ?? throw new FormatException(where + ": \"clip\" is {\"asset\": NAME}");
                // A null resolver, an unknown name and an asset of another type all end as null
                // here, so each gets the warning and the state is still added.
                clip = resolver?.Resolve(asset, typeof(AnimationClip)) as AnimationClip;
                if (clip is null) Debug.LogWarning("Animator controller '" + controller.name + "': state '" + name + "' names clip '" + asset + "', which is not there.");
            }
            var state = controller.AddState(name, clip);
            state.speed = Number(s, "speed", where) ?? 1f;
            state.tag = Text(s, "tag", where) ?? "";
        }
        // Looked up only after the loop, because FindState can match only states already added.
        if (Text(root, "defaultState", "controller") is { } first)
            controller.defaultState = controller.FindState(first) ?? throw new FormatException("controller: defaultState \"" + first + "\" is none of its states");
        return controller;
    }

    /// <summary>
    /// Only parse errors are caught and wrapped; the FormatException for a root that is not an
    /// object, including a bare null, passes through unchanged.
    /// </summary>
    private static JsonObject Root(string json, string what)
    {
        try
        {
            return JsonNode.Parse(json, documentOptions: Options) as JsonObject ?? throw new FormatException(what + ": the document is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new FormatException(what + ": not valid JSON: " + e.Message, e);
        }
    }

    private static Type TypeOf(string name, string where) => name switch
    {
        "Transform" => typeof(Transform),
        "GameObject" => typeof(GameObject),
        _ => ComponentRegistry.Find(name) ?? throw new FormatException(where + ": no component type is called \"" + name + "\""),
    };

    /// <summary>
    /// Keeps document order, since AnimationCurve sorts by time itself; keys at equal times stay in
    /// the order written, which makes a step.
    /// </summary>
    private static Keyframe[] Keys(JsonArray keys, string where)
    {
        var result = new Keyframe[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] is not JsonArray k || (k.Count != 2 && k.Count != 4))
                throw new FormatException(where + ": key " + i + " is [time, value] or [time, value, inTangent, outTangent]");
            // ToArray runs the lazy Select at once, so a bad entry throws here, before the values
            // are indexed. A null entry fails the JsonValue test and throws too.
            var n = k.Select(v => v is JsonValue jv && jv.TryGetValue(out double d) && double.IsFinite(d)
                ? (float)d
                : throw new FormatException(where + ": key " + i + " holds something other than numbers")).ToArray();
            result[i] = n.Length == 2 ? new Keyframe(n[0], n[1]) : new Keyframe(n[0], n[1], n[2], n[3]);
        }
        return result;
    }

    /// <summary>
    /// A missing key and an explicit null both read as an empty list, so callers loop without a
    /// null check. Inside this class the name hides System.Array.
    /// </summary>
    private static JsonArray Array(JsonObject o, string key, string where) => o[key] switch
    {
        null => [],
        JsonArray a => a,
        _ => throw new FormatException(where + ": \"" + key + "\" is not an array"),
    };

    /// <summary>
    /// Null means absent or JSON null, leaving the caller to choose a default or throw; a number is
    /// not converted to text.
    /// </summary>
    private static string? Text(JsonObject o, string key, string where) => o[key] switch
    {
        null => null,
        JsonValue v when v.TryGetValue(out string? s) => s,
        _ => throw new FormatException(where + ": \"" + key + "\" is not text"),
    };

    /// <summary>
    /// Read as a double first so that an overflowing literal such as 1e999 is refused by the finite
    /// test; a quoted "1" is refused as well.
    /// </summary>
    private static float? Number(JsonObject o, string key, string where) => o[key] switch
    {
        null => null,
        JsonValue v when v.TryGetValue(out double d) && double.IsFinite(d) => (float)d,
        var other => throw new FormatException(where + ": \"" + key + "\" is not a number: " + other.ToJsonString()),
    };
}
