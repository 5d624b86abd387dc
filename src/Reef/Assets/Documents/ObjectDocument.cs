namespace Reef.Assets;

/// <summary>An object of a document with its placement, components and children.</summary>
public sealed class ObjectDocument
{
    /// <summary>An id fields of the document refer to with {"ref": id}.</summary>
    public int? Id { get; set; }

    /// <summary>The object's name.</summary>
    public string Name { get; set; } = "";

    /// <summary>Whether the object is active itself; true when left out.</summary>
    public bool? Active { get; set; }

    /// <summary>The layer; 0 when left out.</summary>
    public int? Layer { get; set; }

    /// <summary>The tag; "Untagged" when left out.</summary>
    public string? Tag { get; set; }

    /// <summary>The local placement.</summary>
    public TransformDocument? Transform { get; set; }

    /// <summary>The rect placement, for objects with a rect transform.</summary>
    public RectDocument? Rect { get; set; }

    /// <summary>The components besides the transform, in order.</summary>
    public List<ComponentDocument>? Components { get; set; }

    /// <summary>The children, in order.</summary>
    public List<ObjectDocument>? Children { get; set; }
}
