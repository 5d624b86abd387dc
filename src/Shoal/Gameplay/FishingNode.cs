using Reef.Core;
using Reef.Mathematics;

namespace Shoal;

/// <summary>
/// One way-point sphere of a <see cref="FishingPanel"/>: the way point it stands for and the drawing samples of the
/// segment that starts here (empty for the last way point). Nothing happens when it is destroyed.
/// </summary>
public sealed class FishingNode : Behaviour
{
    /// <summary>The way point this sphere stands for; the panel replaces it with the record the sphere was built from.</summary>
    public FishingData Data = new();

    /// <summary>The drawing samples of the segment that starts at this way point.</summary>
    public List<Vector3> CatmullNode = [];
}
