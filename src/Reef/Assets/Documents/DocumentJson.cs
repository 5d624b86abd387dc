using System.Text.Json;
using System.Text.Json.Serialization;

namespace Reef.Assets;

// One set of JSON options for every document: camel-case names, nulls left out, comments and trailing commas allowed.
internal static class DocumentJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    public static T Parse<T>(string json, string what)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new FormatException("The " + what + " document is empty.");
        }
        catch (JsonException e)
        {
            throw new FormatException("The " + what + " document is not valid JSON: " + e.Message, e);
        }
    }
}
