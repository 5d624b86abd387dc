namespace Reef.Assets;

/// <summary>Rect placement of a document object; its presence makes the object's transform a rect transform.</summary>
public sealed class RectDocument
{
    /// <summary>Lower-left anchor [x,y]; the centre when left out.</summary>
    public float[]? AnchorMin { get; set; }

    /// <summary>Upper-right anchor [x,y]; the centre when left out.</summary>
    public float[]? AnchorMax { get; set; }

    /// <summary>Pivot [x,y]; the centre when left out.</summary>
    public float[]? Pivot { get; set; }

    /// <summary>Size delta [x,y]; 100 by 100 when left out.</summary>
    public float[]? SizeDelta { get; set; }

    /// <summary>Anchored position [x,y]; zero when left out.</summary>
    public float[]? AnchoredPosition { get; set; }
}
