using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Reef.Assets;

// Reads a component's "fields" object one property at a time, so that a damaged field costs only that field:
// a name that is not valid text (a lone surrogate escape) and a name given twice are left out of the object and
// noted beside it; the reader warns about each where it knows the component's place in the document.
internal sealed class FieldsConverter : JsonConverter<JsonObject>
{
    private static readonly ConditionalWeakTable<JsonObject, List<FieldProblem>> Problems = new();

    /// <summary>The fields left out of <paramref name="fields"/> when it was read, with the reason.</summary>
    public static IReadOnlyList<FieldProblem> ProblemsOf(JsonObject fields) =>
        Problems.TryGetValue(fields, out var list) ? list : [];

    public override JsonObject Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("\"fields\" must be an object");
        var result = new JsonObject();
        List<FieldProblem>? problems = null;
        HashSet<string>? twice = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string? name;
            try
            {
                name = reader.GetString();
            }
            catch (InvalidOperationException)
            {
                name = null;
                (problems ??= []).Add(new FieldProblem(RawText(ref reader), "its name is not valid text"));
            }
            if (!reader.Read()) throw new JsonException("\"fields\" ends early");
            var value = JsonNode.Parse(ref reader);
            if (name is null) continue;
            if (!result.TryAdd(name, value)) (twice ??= new HashSet<string>(StringComparer.Ordinal)).Add(name);
        }
        if (twice is not null)
        {
            // Which of the values was meant cannot be told, so neither is used.
            foreach (var name in twice)
            {
                result.Remove(name);
                (problems ??= []).Add(new FieldProblem(name, "it is named more than once"));
            }
        }
        if (problems is not null) Problems.AddOrUpdate(result, problems);
        return result;
    }

    public override void Write(Utf8JsonWriter writer, JsonObject value, JsonSerializerOptions options) => value.WriteTo(writer, options);

    // The name as written in the document, escapes and all, which is always printable.
    private static string RawText(ref Utf8JsonReader reader) =>
        reader.HasValueSequence ? Encoding.UTF8.GetString(reader.ValueSequence) : Encoding.UTF8.GetString(reader.ValueSpan);
}
