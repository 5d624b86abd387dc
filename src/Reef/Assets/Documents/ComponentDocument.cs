using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Reef.Assets;

/// <summary>A component of a document object: its registered type name, an optional id for references, and its saved fields.</summary>
public sealed class ComponentDocument
{
    /// <summary>The registered type name.</summary>
    public string Type { get; set; } = "";

    /// <summary>An id other fields of the document refer to with {"ref": id}.</summary>
    public int? Id { get; set; }

    /// <summary>Whether a behaviour starts enabled; true when left out.</summary>
    public bool? Enabled { get; set; }

    /// <summary>Saved field values by field name; a name that is not valid text or is given twice is left out (the reader warns).</summary>
    [JsonConverter(typeof(FieldsConverter))]
    public JsonObject? Fields { get; set; }
}
